using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Turns a mesh whose triangles each carry their own three corners (as raylib's generators and
/// our room bakes make them) into one that names shared corners by index. Software OpenGL runs
/// the vertex program once per corner it is given, and a round shape's corner is shared by up
/// to six triangles; given by index, each is worked out once. Only corners equal in every
/// value are merged and the triangles keep their order, so what is drawn stays the same to the
/// pixel.
/// </summary>
internal static unsafe class MeshWelder
{
    /// <summary>Corners past this cannot be named by raylib's 16-bit indices.</summary>
    const int MaxCorners = ushort.MaxValue + 1;

    /// <summary>
    /// The mesh with shared corners, uploaded; <paramref name="source"/> (not yet uploaded, or
    /// already indexed) is unloaded when a new mesh is made, or returned as it is when there is
    /// nothing to merge.
    /// </summary>
    public static RMesh Weld(RMesh source)
    {
        if (source.Indices != null || source.VertexCount < 3 || source.Vertices == null) return Uploaded(source);
        if (Shared(source) is not { } welded) return Uploaded(source);
        Raylib.UnloadMesh(source);
        Raylib.UploadMesh(ref welded, false);
        return welded;
    }

    /// <summary>
    /// The mesh with its equal corners merged and named by index, in raylib's memory and not
    /// yet uploaded; null when no corner repeats or there are too many to name.
    /// </summary>
    internal static RMesh? Shared(in RMesh source)
    {
        int count = source.VertexCount;
        var first = new Dictionary<Corner, int>(count);
        var remap = new int[count];
        int unique = 0;
        for (int i = 0; i < count; i++)
        {
            var key = Corner.Of(source, i);
            if (!first.TryGetValue(key, out int at))
            {
                at = unique++;
                first.Add(key, at);
            }
            remap[i] = at;
        }
        if (unique == count || unique > MaxCorners) return null;

        var welded = new RMesh { VertexCount = unique, TriangleCount = count / 3 };
        welded.AllocVertices();
        if (source.Normals != null) welded.AllocNormals();
        if (source.TexCoords != null) welded.AllocTexCoords();
        if (source.Colors != null) welded.AllocColors();
        welded.AllocIndices();
        var placed = new bool[unique];
        for (int i = 0; i < count; i++)
        {
            int at = remap[i];
            welded.Indices[i] = (ushort)at;
            if (placed[at]) continue;
            placed[at] = true;
            for (int k = 0; k < 3; k++) welded.Vertices[at * 3 + k] = source.Vertices[i * 3 + k];
            if (source.Normals != null) for (int k = 0; k < 3; k++) welded.Normals[at * 3 + k] = source.Normals[i * 3 + k];
            if (source.TexCoords != null) for (int k = 0; k < 2; k++) welded.TexCoords[at * 2 + k] = source.TexCoords[i * 2 + k];
            if (source.Colors != null) for (int k = 0; k < 4; k++) welded.Colors[at * 4 + k] = source.Colors[i * 4 + k];
        }
        return welded;
    }

    static RMesh Uploaded(RMesh mesh)
    {
        if (mesh.VaoId == 0) Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Every value of one corner, compared bit for bit (so -0 and 0 stay apart).</summary>
    readonly record struct Corner(int X, int Y, int Z, int NX, int NY, int NZ, int U, int V, int Color)
    {
        public static Corner Of(in RMesh m, int i)
        {
            static int Bits(float* p, int at) => p == null ? 0 : BitConverter.SingleToInt32Bits(p[at]);
            int color = m.Colors == null ? 0 : m.Colors[i * 4] | m.Colors[i * 4 + 1] << 8 | m.Colors[i * 4 + 2] << 16 | m.Colors[i * 4 + 3] << 24;
            return new Corner(Bits(m.Vertices, i * 3), Bits(m.Vertices, i * 3 + 1), Bits(m.Vertices, i * 3 + 2),
                Bits(m.Normals, i * 3), Bits(m.Normals, i * 3 + 1), Bits(m.Normals, i * 3 + 2),
                Bits(m.TexCoords, i * 2), Bits(m.TexCoords, i * 2 + 1), color);
        }
    }
}
