using System.Numerics;
using Crewfall.Boss;
using Crewfall.Characters;

namespace Crewfall.Core;

public sealed record InfoImpostor(Vector3 m_pos, Vector3 m_Rot, float m_timeClean, ASTRONAUT_STATE m_state);

public sealed record InfoCrewmate(CrewmateControl m_crewmate, Vector3 m_pos, Vector3 m_Rot, int m_idTask, float m_timetask,
    bool m_checkDeath, ASTRONAUT_STATE m_state, bool m_checkClean);

public sealed record InfoGhost(GhostControl m_ghost, Vector3 m_pos, Vector3 m_Rot, int m_idTask);

public sealed record InfoBoss(BossControl? m_boss, Vector3 m_pos, Vector3 m_Rot, int m_health);

/// <summary>One snapshot of the level, taken every frame of play.</summary>
public sealed record SaveInfo(InfoImpostor m_infoImpostor, List<InfoCrewmate> m_infoCrewmates, List<InfoGhost> m_infoGhost,
    InfoBoss m_infoBoss, int m_taskComp, int m_numCrewmate);
