using System.Numerics;

namespace Crewfall.Platform.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the requested target.</summary>
    Complete = 0,

    /// <summary>The target cannot be reached (closed doors); the path ends at the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: an endpoint is off the mesh, or nothing has been computed yet.</summary>
    Invalid = 2,
}

/// <summary>
/// A walking route as a polyline of corners, first corner = start, last corner = end.
/// The corner buffer is allocated once and reused by every query written into it; it only grows
/// (one allocation) if a route ever has more corners than the capacity.
/// </summary>
public sealed class NavPath
{
    private Vector3[] m_corners;
    private int m_count;
    private NavPathStatus m_status = NavPathStatus.Invalid;

    public NavPath(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        m_corners = new Vector3[capacity];
    }

    public NavPathStatus Status => m_status;

    public int CornerCount => m_count;

    public int Capacity => m_corners.Length;

    public ReadOnlySpan<Vector3> Corners => new(m_corners, 0, m_count);

    public void Clear()
    {
        m_count = 0;
        m_status = NavPathStatus.Invalid;
    }

    internal void Set(NavPathStatus status, ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length > m_corners.Length)
            m_corners = new Vector3[Math.Max(corners.Length, m_corners.Length * 2)];
        corners.CopyTo(m_corners);
        m_count = corners.Length;
        m_status = status;
    }
}
