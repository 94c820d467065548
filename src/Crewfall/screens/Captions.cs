using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Words on the screen for the sounds that tell the player something they might not see: a door
/// moving, a crewmate finding a body, a ghost rising, the boss landing or swinging. A sound made
/// off the screen gets an arrow towards where it was. Shown while the captions setting is on,
/// whether or not the sound itself is heard; a few lines at once, newest on top, each for a few
/// seconds.
/// </summary>
public sealed class Captions : Behaviour
{
    /// <summary>The lines, top first: each a band with its text as first child.</summary>
    public List<Image> m_lines = new();

    /// <summary>How long a caption stays, in real seconds (a pause does not hold it).</summary>
    public const float ShowSeconds = 3f;

    // The words of each captioned sound, and the same with each arrow: made once, so a caption costs nothing.
    static readonly Dictionary<SoundEffect, string> Words = new()
    {
        [SoundEffect.DoorOpen] = "A door opens",
        [SoundEffect.DoorClose] = "A door closes",
        [SoundEffect.BodyFound] = "Alarm: a crewmate found a body!",
        [SoundEffect.GhostArrive] = "A ghost rises",
        [SoundEffect.BossLand] = "The boss lands",
        [SoundEffect.BossSwing] = "The boss swings!",
    };

    static readonly string[] Arrows = ["", "← ", "→ ", "↑ ", "↓ "];
    readonly Dictionary<(SoundEffect, int), string> _texts = new();

    readonly string?[] _shown = new string?[MaxLines];
    readonly float[] _left = new float[MaxLines];
    const int MaxLines = 3;

    protected internal override void Awake()
    {
        foreach (var (effect, words) in Words)
            for (int a = 0; a < Arrows.Length; a++) _texts[(effect, a)] = Arrows[a] + words;
        // The scene's sound lives as long as this does.
        SceneObject.Scene.Audio.Made += OnSound;
        foreach (var line in m_lines) line.SceneObject.SetActive(false);
    }

    /// <summary>The captions shown now, top first (for checks).</summary>
    public IEnumerable<string> Shown => _shown.Where(s => s != null)!;

    void OnSound(SoundEffect effect, Vector3? at)
    {
        if (!Words.ContainsKey(effect) || !GameSettings.Captions) return;
        string text = _texts[(effect, ArrowTowards(at))];
        // The newest on top; the oldest gives way.
        for (int i = MaxLines - 1; i > 0; i--)
        {
            _shown[i] = _shown[i - 1];
            _left[i] = _left[i - 1];
        }
        _shown[0] = text;
        _left[0] = ShowSeconds;
        Show();
    }

    /// <summary>0 when the sound was made on the screen (or nowhere in particular), else the arrow towards it.</summary>
    static int ArrowTowards(Vector3? at)
    {
        var cam = Scene.Current.MainCamera;
        if (at is not Vector3 world || cam == null) return 0;
        var p = cam.WorldToScreenPoint(world);
        float w = Screen.Width, h = Screen.Height;
        if (p.Z > 0f && p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= h) return 0;
        var d = new Vector2(p.X - w * 0.5f, p.Y - h * 0.5f);
        // Behind the camera the picture's directions turn round.
        if (p.Z <= 0f) d = -d;
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y)) return d.X < 0f ? 1 : 2;
        return d.Y > 0f ? 3 : 4;
    }

    protected internal override void Update()
    {
        bool changed = false;
        for (int i = 0; i < MaxLines; i++)
        {
            if (_shown[i] == null) continue;
            _left[i] -= GameTime.UnscaledDeltaTime;
            if (_left[i] > 0f && GameSettings.Captions) continue;
            _shown[i] = null;
            changed = true;
        }
        if (changed) Show();
    }

    void Show()
    {
        int line = 0;
        for (int i = 0; i < MaxLines && line < m_lines.Count; i++)
        {
            if (_shown[i] == null) continue;
            var band = m_lines[line++];
            band.SceneObject.SetActive(true);
            var text = band.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
            if (!ReferenceEquals(text.Value, _shown[i])) text.Value = _shown[i]!;
        }
        for (; line < m_lines.Count; line++) m_lines[line].SceneObject.SetActive(false);
    }
}
