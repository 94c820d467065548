using System.Numerics;
using Crewfall.Platform;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Crewfall.Desktop.Render;

/// <summary>
/// One GPU mesh per primitive shape, made once from raylib's generators and fitted so that a
/// part's Size is its bounding box: every shape fills the unit cube centred on the origin
/// (scaled by Size, turned by Euler, moved by Offset, in that order). A capsule is drawn as a
/// cylinder between two dome caps whose height is half the smaller of its width and depth.
/// A torus lies in the x-z plane; its Size.Y is the thickness of the ring.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    readonly RMesh[] _meshes = new RMesh[8];
    readonly Matrix4x4[] _fit = new Matrix4x4[8];
    const int Dome = 7;

    /// <param name="coarse">
    /// Fewer facets: for the props and floors baked into rooms, many small round pieces that are
    /// drawn every frame and seen from afar.
    /// </param>
    public MeshLibrary(bool coarse = false)
    {
        Add(MeshShape.Box, Raylib.GenMeshCube(1f, 1f, 1f));
        Add(MeshShape.Sphere, coarse ? Raylib.GenMeshSphere(0.5f, 6, 10) : Raylib.GenMeshSphere(0.5f, 14, 20));
        Add(MeshShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, coarse ? 12 : 24));
        Add(MeshShape.Cone, Raylib.GenMeshCone(0.5f, 1f, coarse ? 12 : 24));
        Add(MeshShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        Add(MeshShape.Torus, coarse ? Raylib.GenMeshTorus(0.3f, 1f, 16, 8) : Raylib.GenMeshTorus(0.3f, 1f, 28, 12), flatten: true);
        // The capsule's cylinder is the plain cylinder; its caps are domes standing on y = 0.
        _meshes[(int)MeshShape.Capsule] = _meshes[(int)MeshShape.Cylinder];
        _fit[(int)MeshShape.Capsule] = _fit[(int)MeshShape.Cylinder];
        var dome = MeshWelder.Weld(coarse ? Raylib.GenMeshHemiSphere(0.5f, 4, 10) : Raylib.GenMeshHemiSphere(0.5f, 8, 20));
        _meshes[Dome] = dome;
        _fit[Dome] = Fit(dome, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f), false);
    }

    public RMesh Get(MeshShape shape) => _meshes[(int)shape];
    /// <summary>Every mesh by index: the shapes by their number, then the dome (<see cref="DomeIndex"/>).</summary>
    public RMesh[] All => _meshes;
    public const int DomeIndex = Dome;
    public RMesh DomeMesh => _meshes[Dome];
    public Matrix4x4 FitOf(MeshShape shape) => _fit[(int)shape];
    public Matrix4x4 DomeFit => _fit[Dome];

    void Add(MeshShape shape, RMesh mesh, bool flatten = false)
    {
        // Corners shared by index: far fewer for the vertex program to work through.
        mesh = MeshWelder.Weld(mesh);
        _meshes[(int)shape] = mesh;
        _fit[(int)shape] = Fit(mesh, new Vector3(-0.5f), new Vector3(0.5f), flatten);
    }

    /// <summary>
    /// The matrix taking the generated mesh onto the target box. With <paramref name="flatten"/>,
    /// the mesh's thinnest axis is turned onto y first (raylib's torus does not lie flat).
    /// </summary>
    static Matrix4x4 Fit(RMesh mesh, Vector3 targetMin, Vector3 targetMax, bool flatten)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float* v = mesh.Vertices;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Matrix4x4 turn = Matrix4x4.Identity;
        if (flatten)
        {
            Vector3 e = max - min;
            if (e.X < e.Y && e.X < e.Z) turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
            else if (e.Z < e.Y && e.Z < e.X) turn = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            Vector3 a = Vector3.Transform(min, turn), b = Vector3.Transform(max, turn);
            min = Vector3.Min(a, b);
            max = Vector3.Max(a, b);
        }
        Vector3 size = max - min;
        Vector3 target = targetMax - targetMin;
        Vector3 scale = new(
            size.X > 1e-6f ? target.X / size.X : 1f,
            size.Y > 1e-6f ? target.Y / size.Y : 1f,
            size.Z > 1e-6f ? target.Z / size.Z : 1f);
        Vector3 centre = (min + max) * 0.5f, targetCentre = (targetMin + targetMax) * 0.5f;
        return turn * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(targetCentre);
    }

    /// <summary>Local matrix of a part (row vectors): size, then turn, then offset.</summary>
    public static Matrix4x4 PartMatrix(in MeshPart part) =>
        Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset);

    /// <summary>The three pieces of a capsule of the given size, in the capsule's own space.</summary>
    public static void CapsulePieces(Vector3 size, out Matrix4x4 body, out Matrix4x4 top, out Matrix4x4 bottom)
    {
        float cap = MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f);
        float middle = MathF.Max(0f, size.Y - 2f * cap);
        body = Matrix4x4.CreateScale(size.X, MathF.Max(middle, 1e-4f), size.Z);
        top = Matrix4x4.CreateScale(size.X, cap, size.Z) * Matrix4x4.CreateTranslation(0f, middle * 0.5f, 0f);
        bottom = Matrix4x4.CreateScale(size.X, cap, size.Z) * Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -middle * 0.5f, 0f);
    }

    public void Dispose()
    {
        var seen = new HashSet<nint>();
        foreach (var m in _meshes)
        {
            if (m.VertexCount == 0 || !seen.Add((nint)m.Vertices)) continue;
            Raylib.UnloadMesh(m);
        }
    }
}
