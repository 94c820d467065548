using System.Numerics;
using Crewfall.Platform;
using Raylib_cs;
using Material = Crewfall.Platform.Material;
using RMesh = Raylib_cs.Mesh;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Meshes that never change (a room's floor pattern, its props) baked once into one GPU buffer
/// each, with every part's colour in its vertices: a whole room draws in one or two calls. The
/// parts lit by the lamps and the ones that glow on their own (screens, lit signs) go into
/// separate buffers. Kept per renderer, since the colours come from its materials.
/// </summary>
internal sealed unsafe class StaticMeshes : IDisposable
{
    public readonly struct Baked
    {
        public readonly RMesh Lit, Glow;
        public readonly bool HasLit, HasGlow;

        public Baked(RMesh lit, bool hasLit, RMesh glow, bool hasGlow)
        {
            Lit = lit; HasLit = hasLit; Glow = glow; HasGlow = hasGlow;
        }
    }

    readonly MeshLibrary _library;
    readonly Dictionary<MeshRenderer, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    // Working lists for a bake, kept to be reused.
    readonly List<Vector3> _pos = new(4096), _nrm = new(4096);
    readonly List<Raylib_cs.Color> _col = new(4096);

    public StaticMeshes(MeshLibrary library) => _library = library;

    public int Count => _baked.Count;

    public Baked Get(MeshRenderer renderer)
    {
        if (_baked.TryGetValue(renderer, out var baked)) return baked;
        baked = Bake(renderer.SharedMesh!, renderer.Materials);
        _baked[renderer] = baked;
        return baked;
    }

    Baked Bake(Platform.Mesh mesh, Material[] materials)
    {
        var lit = Build(mesh, materials, glow: false, out bool hasLit);
        var glow = Build(mesh, materials, glow: true, out bool hasGlow);
        return new Baked(lit, hasLit, glow, hasGlow);
    }

    RMesh Build(Platform.Mesh mesh, Material[] materials, bool glow, out bool any)
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear();
        var parts = mesh.Parts;
        for (int p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            Material? m = materials.Length == 0 ? null : materials[Math.Clamp(part.MaterialSlot, 0, materials.Length - 1)];
            if ((m?.Unlit ?? false) != glow) continue;
            var color = Conv.ToRaylib(m?.Color ?? Platform.Color.White);
            if (part.Shape == MeshShape.Capsule)
            {
                Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset);
                MeshLibrary.CapsulePieces(part.Size, out var body, out var top, out var bottom);
                Append(_library.Get(MeshShape.Cylinder), _library.FitOf(MeshShape.Cylinder) * body * turn, color);
                Append(_library.DomeMesh, _library.DomeFit * top * turn, color);
                Append(_library.DomeMesh, _library.DomeFit * bottom * turn, color);
            }
            else
            {
                Append(_library.Get(part.Shape), _library.FitOf(part.Shape) * MeshLibrary.PartMatrix(part), color);
            }
        }
        any = _pos.Count > 0;
        if (!any) return default;

        var baked = new RMesh { VertexCount = _pos.Count, TriangleCount = _pos.Count / 3 };
        baked.AllocVertices();
        baked.AllocNormals();
        baked.AllocColors();
        for (int i = 0; i < _pos.Count; i++)
        {
            var v = _pos[i]; var n = _nrm[i]; var c = _col[i];
            baked.Vertices[i * 3] = v.X; baked.Vertices[i * 3 + 1] = v.Y; baked.Vertices[i * 3 + 2] = v.Z;
            baked.Normals[i * 3] = n.X; baked.Normals[i * 3 + 1] = n.Y; baked.Normals[i * 3 + 2] = n.Z;
            baked.Colors[i * 4] = c.R; baked.Colors[i * 4 + 1] = c.G; baked.Colors[i * 4 + 2] = c.B; baked.Colors[i * 4 + 3] = c.A;
        }
        Raylib.UploadMesh(ref baked, false);
        return baked;
    }

    /// <summary>Adds a generated shape's triangles, placed by <paramref name="m"/> (game space, row vectors).</summary>
    void Append(RMesh source, Matrix4x4 m, Raylib_cs.Color color)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        float* v = source.Vertices;
        float* n = source.Normals;
        int count = source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;
        for (int i = 0; i < count; i++)
        {
            int k = source.Indices != null ? source.Indices[i] : i;
            var p = new Vector3(v[k * 3], v[k * 3 + 1], v[k * 3 + 2]);
            var q = n != null ? new Vector3(n[k * 3], n[k * 3 + 1], n[k * 3 + 2]) : Vector3.UnitY;
            _pos.Add(Vector3.Transform(p, m));
            var t = Vector3.TransformNormal(q, normalMatrix);
            _nrm.Add(t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY);
            _col.Add(color);
        }
    }

    public void Dispose()
    {
        foreach (var b in _baked.Values)
        {
            if (b.HasLit) Raylib.UnloadMesh(b.Lit);
            if (b.HasGlow) Raylib.UnloadMesh(b.Glow);
        }
        _baked.Clear();
    }
}
