using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// Walking distances to one point that stays put, such as a body on the floor. The first query works
/// out the shortest walk from every corner of the floor to the point; later queries from anywhere only
/// look at the corners near their own start. That work is kept until the point moves or a door opens
/// or closes. One field per fixed point; game thread only, like its mesh.
/// </summary>
public sealed class NavDistanceField
{
    public NavDistanceField(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Mesh = mesh;
        ToCorner = new float[mesh.CornerTotal];
    }

    public NavMesh Mesh { get; }

    /// <summary>
    /// The same length as <see cref="NavMesh.PathLength"/> from <paramref name="from"/> to <paramref name="to"/>, except
    /// that a length of <paramref name="cutoff"/> or more may come back as any figure of at least
    /// <paramref name="cutoff"/>: a reach rule that only asks "is it nearer than this" passes its reach and
    /// far points cost next to nothing.
    /// </summary>
    public float PathLength(Vector3 from, Vector3 to, float cutoff = float.PositiveInfinity)
    {
        // Most points a search passes are far off: answer those before calling into the mesh.
        if (NavMesh.FarApart(from, to, cutoff, out float bound))
            return bound;
        return Mesh.PathLengthTo(this, from, to, cutoff);
    }

    // Kept by the mesh: where the point was put on the floor, its area, the state of the doors then,
    // and the shortest walk from each corner to the point.
    internal Vector3 End;
    internal int EndArea = -1;
    internal int DoorState = -1;
    internal readonly float[] ToCorner;
}
