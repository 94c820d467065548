using Crewfall.Desktop.Render;
using Raylib_cs;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// Merging a mesh's corners must leave every triangle exactly as it was (the drawing relies on
/// it being the same to the pixel): the same corners in the same order, and corners that differ
/// in any value kept apart.
/// </summary>
public sealed unsafe class MeshWelderTests
{
    // A square of two triangles sharing an edge, then a triangle on one of its corners whose
    // normal points another way: 9 corners, of which 5 are different.
    static readonly float[] Positions = [0, 0, 0, 1, 0, 0, 1, 0, 1, /**/ 0, 0, 0, 1, 0, 1, 0, 0, 1, /**/ 1, 0, 0, 2, 0, 0, 1, 1, 0];
    static readonly float[] Normals = [0, 1, 0, 0, 1, 0, 0, 1, 0, /**/ 0, 1, 0, 0, 1, 0, 0, 1, 0, /**/ 0, 0, 1, 0, 0, 1, 0, 0, 1];

    [Fact]
    public void Shared_corners_keep_every_triangle_and_its_order()
    {
        var source = Make(Positions, Normals);
        try
        {
            var welded = MeshWelder.Shared(source) ?? throw new Xunit.Sdk.XunitException("nothing was merged");
            try
            {
                // The square's two shared corners merge; the corner with the other normal does not.
                Assert.Equal(7, welded.VertexCount);
                Assert.Equal(3, welded.TriangleCount);
                for (int i = 0; i < Positions.Length / 3; i++)
                {
                    int at = welded.Indices[i];
                    for (int k = 0; k < 3; k++)
                    {
                        Assert.Equal(Positions[i * 3 + k], welded.Vertices[at * 3 + k]);
                        Assert.Equal(Normals[i * 3 + k], welded.Normals[at * 3 + k]);
                    }
                }
            }
            finally { Free(welded); }
        }
        finally { Free(source); }
    }

    [Fact]
    public void A_mesh_without_repeated_corners_is_left_as_it_is()
    {
        var source = Make(Positions[..9], Normals[..9]);
        try { Assert.Null(MeshWelder.Shared(source)); }
        finally { Free(source); }
    }

    static Mesh Make(float[] positions, float[] normals)
    {
        var mesh = new Mesh { VertexCount = positions.Length / 3, TriangleCount = positions.Length / 9 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        for (int i = 0; i < positions.Length; i++)
        {
            mesh.Vertices[i] = positions[i];
            mesh.Normals[i] = normals[i];
        }
        return mesh;
    }

    // Never uploaded, so only its memory is freed (raylib's UnloadMesh would ask OpenGL too).
    static void Free(in Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        if (mesh.Indices != null) Raylib.MemFree(mesh.Indices);
    }
}
