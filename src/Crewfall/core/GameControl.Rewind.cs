namespace Crewfall.Core;

// The rewind of the last seconds of play.
public sealed partial class GameControl
{
    /// <summary>Runs every frame of play on normal and boss levels.</summary>
    public void BackUp()
    {
        // The snapshots themselves come with the rewind; the play time is already counted.
        m_timeRewind += Platform.GameTime.DeltaTime;
    }

    /// <summary>After a body is found: no rewind is offered unless enough of the level has been played.</summary>
    public void CheckShowRewind()
    {
        int dead = 0;
        foreach (var crewmate in m_listCrewmate)
            if (crewmate.m_checkDeath) dead++;
        if (m_saveInfo.Count < 6 || m_listCrewmate.Count < 3)
        {
            if (dead <= 1) m_ShowRewind = false;
        }
        else if (dead <= 1 && m_timeRewind <= 10f)
        {
            m_ShowRewind = false;
        }
    }

    /// <summary>Whether a paid rewind can take the level back yet.</summary>
    public const bool RewindReplays = false;

    /// <summary>A paid rewind begins.</summary>
    public void Restore() { }

    /// <summary>The player stopped the rewind: play resumes.</summary>
    public void OnStopRewind() { }
}
