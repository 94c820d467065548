using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// What a landed blow looks like beyond the blood and sparks: the struck body flashes white and
/// the picture gives a short kick (not when the player has turned vibration off, nor with the
/// calmer picture, which also softens the flash to a tint). Looks only:
/// nothing here changes a rule, a timing or the game's random numbers.
/// </summary>
public static class HitFeedback
{
    public const float KickSeconds = 0.16f;
    public const float KickMetres = 0.28f;
    /// <summary>How white a struck body turns with the calmer picture: a tint, not a flash.</summary>
    public const float ReducedFlash = 0.3f;

    /// <summary>A blow landed on <paramref name="target"/> (a crewmate or the boss).</summary>
    public static void Struck(SceneObject target)
    {
        target.GetComponentInChildren<HitFlash>()?.Play(GameSettings.ReduceMotion ? ReducedFlash : 1f);
        if (!GameSettings.ShakeOn) return;
        var cam = target.Scene.MainCamera;
        cam?.SceneObject.GetComponent<CameraKick>()?.Kick(KickSeconds, KickMetres);
    }
}

/// <summary>Washes a character's model white for a moment, then back to its own colours.</summary>
public sealed class HitFlash : Component, IEngineTick
{
    public const float Duration = 0.2f;

    readonly List<MeshRenderer> _renderers = new(8);
    float _left;
    float _strength = 1f;

    public bool Playing => _left > 0f;

    /// <param name="strength">How white at the most, 0 to 1.</param>
    public void Play(float strength = 1f)
    {
        if (_renderers.Count == 0) SceneObject.GetComponentsInChildren(_renderers);
        _left = Duration;
        _strength = Math.Clamp(strength, 0f, 1f);
        Apply(1f);
    }

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (_left <= 0f) return;
        _left -= deltaTime;
        // Full white for the first frames, then a quick fade.
        float k = Math.Clamp(_left / Duration, 0f, 1f);
        Apply(_left <= 0f ? 0f : MathF.Min(1f, k * 1.6f));
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) return;
        _left = 0f;
        Apply(0f);
    }

    void Apply(float amount)
    {
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].Flash = amount * _strength;
    }
}

/// <summary>
/// The picture's short kick on a hit: the camera's <see cref="Camera.ViewOffset"/> jitters and
/// dies away. The camera itself does not move, so taps and the camera's follow are untouched.
/// </summary>
public sealed class CameraKick : Component, IEngineTick
{
    float _left, _duration, _magnitude;
    int _step;

    public void Kick(float duration, float magnitude)
    {
        _duration = MathF.Max(duration, 1e-3f);
        _left = _duration;
        _magnitude = magnitude;
    }

    void IEngineTick.EngineTick(float deltaTime)
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam == null) return;
        if (_left <= 0f)
        {
            if (cam.ViewOffset != Vector3.Zero) cam.ViewOffset = Vector3.Zero;
            return;
        }
        _left -= deltaTime;
        float k = Math.Clamp(_left / _duration, 0f, 1f);
        _step++;
        // A fixed jitter of its own, not the game's random numbers.
        float x = Noise(_step, 0), y = Noise(_step, 1);
        cam.ViewOffset = new Vector3(x, y, 0f) * (_magnitude * k);
    }

    static float Noise(int step, int axis)
    {
        uint h = (uint)step * 0x9E3779B1u ^ (uint)(axis * 0x85EBCA77);
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
