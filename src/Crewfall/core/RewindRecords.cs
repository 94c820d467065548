using System.Numerics;
using Crewfall.Boss;
using Crewfall.Characters;

namespace Crewfall.Core;

// The snapshot records are filled in place: once the window of snapshots is full, the oldest
// one is written over with the newest frame, so that recording play makes no garbage.

/// <summary>The impostor in one snapshot.</summary>
public sealed class InfoImpostor
{
    public Vector3 m_pos;
    public Vector3 m_Rot;
    public float m_timeClean;
    public ASTRONAUT_STATE m_state;

    public InfoImpostor(Vector3 m_pos, Vector3 m_Rot, float m_timeClean, ASTRONAUT_STATE m_state)
    {
        this.m_pos = m_pos;
        this.m_Rot = m_Rot;
        this.m_timeClean = m_timeClean;
        this.m_state = m_state;
    }
}

/// <summary>One crewmate in one snapshot; <see cref="m_checkClean"/> is whether its model (or its body) shows.</summary>
public sealed class InfoCrewmate
{
    public CrewmateControl m_crewmate;
    public Vector3 m_pos;
    public Vector3 m_Rot;
    public int m_idTask;
    public float m_timetask;
    public bool m_checkDeath;
    public ASTRONAUT_STATE m_state;
    public bool m_checkClean;

    public InfoCrewmate(CrewmateControl m_crewmate, Vector3 m_pos, Vector3 m_Rot, int m_idTask, float m_timetask,
        bool m_checkDeath, ASTRONAUT_STATE m_state, bool m_checkClean)
    {
        this.m_crewmate = m_crewmate;
        this.m_pos = m_pos;
        this.m_Rot = m_Rot;
        this.m_idTask = m_idTask;
        this.m_timetask = m_timetask;
        this.m_checkDeath = m_checkDeath;
        this.m_state = m_state;
        this.m_checkClean = m_checkClean;
    }
}

/// <summary>One ghost in one snapshot.</summary>
public sealed class InfoGhost
{
    public GhostControl m_ghost;
    public Vector3 m_pos;
    public Vector3 m_Rot;
    public int m_idTask;

    public InfoGhost(GhostControl m_ghost, Vector3 m_pos, Vector3 m_Rot, int m_idTask)
    {
        this.m_ghost = m_ghost;
        this.m_pos = m_pos;
        this.m_Rot = m_Rot;
        this.m_idTask = m_idTask;
    }
}

/// <summary>The boss in one snapshot; empty (no boss, zero vectors, health 0) on a level without one.</summary>
public sealed class InfoBoss
{
    public BossControl? m_boss;
    public Vector3 m_pos;
    public Vector3 m_Rot;
    public int m_health;

    public InfoBoss(BossControl? m_boss, Vector3 m_pos, Vector3 m_Rot, int m_health)
    {
        this.m_boss = m_boss;
        this.m_pos = m_pos;
        this.m_Rot = m_Rot;
        this.m_health = m_health;
    }
}

/// <summary>One snapshot of the level, taken every frame of play.</summary>
public sealed class SaveInfo
{
    public InfoImpostor m_infoImpostor;
    public List<InfoCrewmate> m_infoCrewmates;
    public List<InfoGhost> m_infoGhost;
    public InfoBoss m_infoBoss;
    public int m_taskComp;
    public int m_numCrewmate;

    public SaveInfo(InfoImpostor m_infoImpostor, List<InfoCrewmate> m_infoCrewmates, List<InfoGhost> m_infoGhost,
        InfoBoss m_infoBoss, int m_taskComp, int m_numCrewmate)
    {
        this.m_infoImpostor = m_infoImpostor;
        this.m_infoCrewmates = m_infoCrewmates;
        this.m_infoGhost = m_infoGhost;
        this.m_infoBoss = m_infoBoss;
        this.m_taskComp = m_taskComp;
        this.m_numCrewmate = m_numCrewmate;
    }
}
