using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// A strip at the top of the screen that tells the player, once, that progress cannot be saved
/// (a read-only file, a full disk). Play goes on under it; it takes no presses and goes away by
/// itself after <see cref="m_showSeconds"/> seconds of real time, also while the game is paused.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>Authored: the strip, shown while there is something to tell.</summary>
    public SceneObject? m_strip;
    /// <summary>Authored: the strip's text.</summary>
    public Text? m_text;
    public float m_showSeconds = 8f;

    float _left;

    protected internal override void Start() => m_strip?.SetActive(false);

    protected internal override void Update()
    {
        string? notice = SceneObject.Scene.Services.Saves.TakeNotice();
        if (notice != null)
        {
            // "Progress cannot be saved: /long/path is read-only" reads better on two lines.
            int colon = notice.IndexOf(": ", StringComparison.Ordinal);
            if (m_text != null) m_text.Value = colon < 0 ? notice : string.Concat(notice.AsSpan(0, colon + 1), "\n", notice.AsSpan(colon + 2));
            m_strip?.SetActive(true);
            _left = m_showSeconds;
            return;
        }
        if (_left <= 0f) return;
        _left -= GameTime.UnscaledDeltaTime;
        if (_left <= 0f) m_strip?.SetActive(false);
    }
}
