using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// A carried lamp of the level in the dark: a warm light with a hint of its bearer's colour, so
/// each pool on the floor tells whose lamp it is.
/// </summary>
public sealed class LampTint : Component, IEngineTick
{
    public static readonly Color Warm = Color.FromBytes(255, 188, 118);
    /// <summary>How much of the bearer's colour the light takes.</summary>
    public const float Share = 0.3f;

    Light? _light;
    Transform? _bearer;
    Color _skin;

    void IEngineTick.EngineTick(float deltaTime)
    {
        _light ??= SceneObject.GetComponent<Light>();
        if (_light == null) return;
        var bearer = Transform.Parent;
        if (bearer != _bearer)
        {
            _bearer = bearer;
            _skin = Warm;
        }
        if (bearer != null)
        {
            // The bearer's body colour, as its appearance changer last set it.
            var body = bearer.SceneObject.GetComponent<ChangeSkin>()?.m_SkinMeshChangeColor;
            if (body is { Count: > 0 } && body[0].Material is { } m) _skin = m.Color;
        }
        var c = Color.Lerp(Warm, _skin with { A = 1f }, Share);
        if (_light.Color != c) _light.Color = c;
    }
}
