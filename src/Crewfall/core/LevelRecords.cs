using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>One step of a crewmate's work plan: walk to the station, work there for a while.</summary>
public sealed record Work(float m_time, Transform m_pos, int m_point);

/// <summary>One crewmate of a level: its work plan, in order.</summary>
public sealed record Crewmate(List<Work> m_listWork);

/// <summary>One normal level: its crewmates in spawn order.</summary>
public sealed record Level(List<Crewmate> m_crewmates);
