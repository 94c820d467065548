using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// Walks one character along routes on a <see cref="NavMesh"/>. The engine copies the character's
/// position into <see cref="Position"/> before <see cref="Step"/> and back out after it. Characters do
/// not avoid each other. Allocates nothing after construction (the route buffer is made once), and
/// like the mesh it belongs to it is for the game thread only.
/// </summary>
public sealed class NavAgentMotion
{
    // How close (horizontally) the position must be to an area to count as standing on it.
    private const float OnMeshTolerance = 0.05f;

    // Distances below this count as "there".
    private const float Arrived = 1e-4f;

    // Kept on the floor by more than this (squared, metres) and the character is no longer on its route.
    private const float OffRouteSquared = 1e-8f;

    private readonly NavMesh m_mesh;
    private readonly NavPath m_path;
    private Vector3 m_position;
    private Vector3 m_velocity;
    private Vector3 m_destination;
    private bool m_hasPath;
    private int m_nextCorner;   // index of the corner being walked to
    private int m_area = -1;    // area the character stood in at the last Step, -1 when unknown
    private float m_speed = 3.5f;
    private float m_acceleration = 8f;
    private float m_stoppingDistance;
    private bool m_isStopped;

    // What the route was planned for: the target as asked, the doors then, and whether the character has
    // since been put somewhere other than along the route.
    private Vector3 m_plannedFor;
    private int m_plannedDoors = -1;
    private bool m_offRoute;

    public NavAgentMotion(NavMesh mesh, int cornerCapacity = 64)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        m_mesh = mesh;
        m_path = new NavPath(cornerCapacity);
    }

    public NavMesh Mesh => m_mesh;

    /// <summary>Where the character stands (at floor height while it walks).</summary>
    public Vector3 Position
    {
        get => m_position;
        set
        {
            m_position = value;
            m_offRoute = true;
        }
    }

    /// <summary>Top walking speed in m/s.</summary>
    public float Speed
    {
        get => m_speed;
        set => m_speed = NonNegative(value);
    }

    /// <summary>How quickly the character speeds up and brakes, in m/s².</summary>
    public float Acceleration
    {
        get => m_acceleration;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Acceleration must be a positive number.");
            m_acceleration = value;
        }
    }

    /// <summary>The character stops this far (along the route) short of the route's end.</summary>
    public float StoppingDistance
    {
        get => m_stoppingDistance;
        set => m_stoppingDistance = NonNegative(value);
    }

    /// <summary>While true the character stands still (its velocity drops to zero at once) and keeps its route.</summary>
    public bool IsStopped
    {
        get => m_isStopped;
        set
        {
            m_isStopped = value;
            if (value)
                m_velocity = Vector3.Zero;
        }
    }

    public Vector3 Velocity => m_velocity;

    /// <summary>The last target asked for, put on the floor (the route of a partial path ends short of it).</summary>
    public Vector3 Destination => m_destination;

    /// <summary>True while there is a route left to walk; false once it has been walked to its end.</summary>
    public bool HasPath => m_hasPath;

    /// <summary>The route being walked (kept after arrival until the next <see cref="SetDestination"/>).</summary>
    public NavPath Path => m_path;

    /// <summary>Distance left along the route from <see cref="Position"/>; 0 without a route.</summary>
    public float RemainingDistance => m_hasPath ? DistanceAlongRoute(m_position) : 0f;

    /// <summary>Whether the position is on an open area, or on the area it was last standing in (a door may have closed under it).</summary>
    public bool IsOnMesh
    {
        get
        {
            // Asked many times a frame (every reach check of the crew asks it of the impostor); the answer
            // only changes with the position, the area stood in and the doors.
            int doors = m_mesh.DoorState;
            if (m_onMeshKnown && doors == m_onMeshDoors && m_area == m_onMeshArea && Bits.Same(m_position, m_onMeshAt))
                return m_onMesh;
            m_onMesh = m_mesh.IsOnMesh(m_position, OnMeshTolerance)
                || (m_area >= 0 && m_mesh.GetArea(m_area).HorizontalDistanceSquared(m_position) <= OnMeshTolerance * OnMeshTolerance
                    && MathF.Abs(m_position.Y - m_mesh.GetArea(m_area).Y) <= NavMesh.EndpointHeight);
            m_onMeshAt = m_position;
            m_onMeshArea = m_area;
            m_onMeshDoors = doors;
            m_onMeshKnown = true;
            return m_onMesh;
        }
    }

    // The last answer of IsOnMesh and what it was worked out for.
    private bool m_onMesh;
    private bool m_onMeshKnown;
    private Vector3 m_onMeshAt;
    private int m_onMeshArea;
    private int m_onMeshDoors;

    /// <summary>
    /// Plans a route from the position to <paramref name="target"/>. A target in a wall is first put
    /// on the floor (the nearest point within <see cref="NavMesh.EndpointRadius"/>), so a character that
    /// keeps aiming a little ahead of itself slides along walls. A complete or partial route is walked;
    /// when none can be made this returns false and the character keeps no route. The current velocity
    /// is kept, so calling this every frame does not make the character stutter. The rest of a shortest
    /// route is the shortest route from wherever the character has got to, so asking again for the same
    /// target keeps the route being walked, unless a door has opened or closed or the character was moved.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (m_hasPath && target == m_plannedFor && m_plannedDoors == m_mesh.DoorState && !m_offRoute)
            return true;
        if (!m_mesh.CalculatePath(m_position, target, m_path))
        {
            ResetPath();
            return false;
        }
        m_destination = m_mesh.LastTarget;
        m_hasPath = true;
        m_nextCorner = 1;
        m_plannedFor = target;
        m_plannedDoors = m_mesh.DoorState;
        m_offRoute = false;
        return true;
    }

    /// <summary>Drops the route; the character stands still.</summary>
    public void ResetPath()
    {
        m_path.Clear();
        m_hasPath = false;
        m_nextCorner = 0;
        m_velocity = Vector3.Zero;
        m_destination = m_position;
    }

    /// <summary>Puts the character on the nearest walkable point (of any open area), dropping its route.</summary>
    /// <returns>False when no area is open; the position is left as it was.</returns>
    public bool Warp(Vector3 p)
    {
        if (!m_mesh.SamplePosition(p, float.PositiveInfinity, out Vector3 onMesh))
            return false;
        m_position = onMesh;
        m_area = m_mesh.FindArea(onMesh, -1, OnMeshTolerance);
        ResetPath();
        return true;
    }

    /// <summary>
    /// Advances the character by <paramref name="dt"/> seconds: speeds up towards <see cref="Speed"/>, brakes so as
    /// to come to rest exactly <see cref="StoppingDistance"/> before the route's end, follows the corners in
    /// order and is kept on the walkable floor.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
            return;
        m_area = m_mesh.FindArea(m_position, m_area, OnMeshTolerance);
        if (!m_hasPath || m_isStopped)
        {
            m_velocity = Vector3.Zero;
            return;
        }

        // Walking keeps the feet on the floor of the area stood in.
        if (m_area >= 0)
            m_position.Y = m_mesh.GetArea(m_area).Y;
        ReadOnlySpan<Vector3> corners = m_path.Corners;
        float toStop = DistanceAlongRoute(m_position) - m_stoppingDistance;
        if (toStop <= Arrived)
        {
            Arrive();
            return;
        }

        // Top speed, capped so that braking by Acceleration * dt every frame from here still stops in the
        // distance left: frames at speeds n, n - 1, ..., 1 (in steps of a * dt) cover a * dt² * n (n + 1) / 2.
        float step = m_acceleration * dt;
        float brakeSpeed = step * (MathF.Sqrt(0.25f + 2f * toStop / (step * dt)) - 0.5f);
        float speed = m_velocity.Length();
        speed = speed < m_speed
            ? MathF.Min(speed + m_acceleration * dt, m_speed)
            : MathF.Max(speed - m_acceleration * dt, m_speed);
        speed = MathF.Min(speed, brakeSpeed);
        float travel = speed * dt;
        bool arriving = travel >= toStop;
        if (arriving)
            travel = toStop;

        // Walk the distance along the corners, turning at each one on the way.
        Vector3 position = m_position;
        Vector3 heading = Vector3.Zero;
        while (m_nextCorner < corners.Length)
        {
            Vector3 leg = corners[m_nextCorner] - position;
            float length = leg.Length();
            if (length > Arrived)
                heading = leg / length;
            if (travel < length)
            {
                position += heading * travel;
                break;
            }
            travel -= length;
            position = corners[m_nextCorner];
            if (m_nextCorner == corners.Length - 1)
                break;
            m_nextCorner++;
        }

        Vector3 walked = position;
        m_area = m_mesh.ConfineToWalkable(ref position, m_area);
        if (Vector3.DistanceSquared(walked, position) > OffRouteSquared)
            m_offRoute = true;
        m_position = position;

        if (arriving)
        {
            Arrive();
            return;
        }
        m_velocity = heading * speed;
    }

    private void Arrive()
    {
        m_hasPath = false;
        m_velocity = Vector3.Zero;
    }

    /// <summary>Length of the rest of the route from <paramref name="from"/>: to the next corner, then corner to corner.</summary>
    private float DistanceAlongRoute(Vector3 from)
    {
        ReadOnlySpan<Vector3> corners = m_path.Corners;
        if (m_nextCorner >= corners.Length)
            return 0f;
        float distance = Vector3.Distance(from, corners[m_nextCorner]);
        for (int i = m_nextCorner + 1; i < corners.Length; i++)
            distance += Vector3.Distance(corners[i - 1], corners[i]);
        return distance;
    }

    private static float NonNegative(float value)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Must be zero or a positive number.");
        return value;
    }
}
