using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// A character's shape while the colour-vision help is on: each crewmate wears the shape of its
/// colour (two crewmates look alike only if they wear the same colour), the impostor a crown no
/// crewmate has. It sits on the middle of the body as the camera sees it (just in front of it,
/// towards the camera), whichever way the character faces, and goes with a crewmate's head when
/// it dies.
/// </summary>
public sealed class PatternBadge : Component, IEngineTick
{
    /// <summary>How high the body's middle is, and how far in front of it towards the camera the shape sits, in metres.</summary>
    public float m_height = 1.1f, m_reach = 1f;

    public const int Shapes = 14;
    static readonly Sprite[] Patterns = MakePatterns();
    public static readonly Sprite Impostor = new("pattern/impostor");

    static Sprite[] MakePatterns()
    {
        var s = new Sprite[Shapes];
        for (int i = 0; i < Shapes; i++) s[i] = new Sprite("pattern/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return s;
    }

    /// <summary>The impostor is among the crew (not on a shop's base nor in a fail scene), where it needs telling apart.</summary>
    static bool OnTheMap()
    {
        var ui = Screens.UiManager.Instance;
        if (ui == null) return true;
        return !(ui.m_base is { ActiveSelf: true } || ui.m_showFailByFind is { ActiveSelf: true } || ui.m_showFailByTask is { ActiveSelf: true });
    }

    /// <summary>The shape worn with a colour; colours past the shapes there are share them round.</summary>
    public static Sprite PatternOf(int idColor) => Patterns[((idColor % Shapes) + Shapes) % Shapes];

    SpriteRenderer? _renderer;
    CrewmateControl? _crewmate;
    ImposterControl? _impostor;
    bool _looked;

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (!_looked)
        {
            _looked = true;
            _renderer = SceneObject.GetComponent<SpriteRenderer>();
            var character = Transform.Parent?.SceneObject;
            _crewmate = character?.GetComponent<CrewmateControl>();
            _impostor = character?.GetComponent<ImposterControl>();
        }
        if (_renderer == null) return;
        bool show = GameSettings.ColourVision && (_impostor != null ? OnTheMap() : _crewmate != null && !_crewmate.m_checkDeath);
        if (_renderer.Enabled != show) _renderer.Enabled = show;
        if (!show) return;
        var sprite = _crewmate != null ? PatternOf(_crewmate.m_idColor) : Impostor;
        if (_renderer.Sprite != sprite) _renderer.Sprite = sprite;
        var cam = SceneObject.Scene.MainCamera;
        Vector3 middle = Transform.Parent!.Position + new Vector3(0f, m_height, 0f);
        Vector3 toward = cam != null ? cam.Transform.Position - middle : -Vector3.UnitZ;
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : -Vector3.UnitZ;
        Transform.Position = middle + toward * m_reach;
    }
}

/// <summary>A picture that takes another look while the colour-vision help is on (the clean marker becomes a square, the kill marker stays round).</summary>
public sealed class ColourVisionSprite : Component, IEngineTick
{
    public Sprite? m_standard;
    public Sprite? m_colourVision;

    SpriteRenderer? _renderer;

    void IEngineTick.EngineTick(float deltaTime)
    {
        _renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        if (_renderer == null) return;
        var want = GameSettings.ColourVision ? m_colourVision : m_standard;
        if (want != null && _renderer.Sprite != want) _renderer.Sprite = want;
    }
}
