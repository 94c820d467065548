using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// A small muted sign in the corner while sound and music are both off (the mute key, or both
/// switches in the settings), so a silent game never looks like a broken one.
/// </summary>
public sealed class MuteSign : Behaviour
{
    /// <summary>Authored: the sign.</summary>
    public SceneObject? m_sign;

    protected internal override void Update()
    {
        if (m_sign == null) return;
        var audio = SceneObject.Scene.Audio;
        bool muted = !audio.SoundOn && !audio.MusicOn;
        if (m_sign.ActiveSelf != muted) m_sign.SetActive(muted);
    }
}
