using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The play loop under play, the menu loop under every other screen.</summary>
public sealed class ScreenMusic : Behaviour
{
    protected internal override void Update()
    {
        var play = UiManager.Instance?.m_panelPlay;
        Sound.Music(play != null && play.ActiveInHierarchy ? MusicTrack.Play : MusicTrack.Menu);
    }
}
