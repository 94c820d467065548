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
        /// <summary>A sphere round everything baked, in the renderer's own space: what the view must touch for it to be drawn.</summary>
        public readonly Vector3 Centre;
        public readonly float Radius;
        /// <summary>The box round the lit mesh's corners, in the renderer's own space: what a lamp must reach to light it.</summary>
        public readonly Vector3 LitMin, LitMax;

        public Baked(RMesh lit, bool hasLit, RMesh glow, bool hasGlow, Vector3 centre, float radius, Vector3 litMin, Vector3 litMax)
        {
            Lit = lit; HasLit = hasLit; Glow = glow; HasGlow = hasGlow; Centre = centre; Radius = radius; LitMin = litMin; LitMax = litMax;
        }
    }

    readonly MeshLibrary _library = new(coarse: true);
    Vector3 _min, _max;
    readonly Dictionary<MeshRenderer, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    // Working lists for a bake, kept to be reused.
    readonly List<Vector3> _pos = new(4096), _nrm = new(4096);
    readonly List<Raylib_cs.Color> _col = new(4096);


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
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        var lit = Build(mesh, materials, glow: false, out bool hasLit);
        Vector3 litMin = _min, litMax = _max;
        var glow = Build(mesh, materials, glow: true, out bool hasGlow);
        var centre = hasLit || hasGlow ? (_min + _max) * 0.5f : Vector3.Zero;
        float radius = hasLit || hasGlow ? Vector3.Distance(_min, _max) * 0.5f : 0f;
        return new Baked(lit, hasLit, glow, hasGlow, centre, radius, litMin, litMax);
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
            _color = color;
            switch (part.Shape)
            {
                case MeshShape.Capsule:
                {
                    Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset);
                    MeshLibrary.CapsulePieces(part.Size, out var body, out var top, out var bottom);
                    Drum(body * turn, Sides, caps: false);
                    Dome(top * turn);
                    Dome(bottom * turn);
                    break;
                }
                // Pieces flat on the floor (paint, tiles) are seen only from above: their tops will do.
                case MeshShape.Box when IsFlat(part):
                    FlatSquare(MeshLibrary.PartMatrix(part));
                    break;
                case MeshShape.Box:
                    Box(MeshLibrary.PartMatrix(part));
                    break;
                case MeshShape.Cylinder when IsFlat(part):
                    FlatRound(MeshLibrary.PartMatrix(part), Sides);
                    break;
                case MeshShape.Cylinder:
                    Drum(MeshLibrary.PartMatrix(part), Sides, caps: true);
                    break;
                case MeshShape.Sphere:
                    Ball(MeshLibrary.PartMatrix(part));
                    break;
                default:
                    Append(_library.Get(part.Shape), _library.FitOf(part.Shape) * MeshLibrary.PartMatrix(part), color);
                    break;
            }
        }
        any = _pos.Count > 0;
        if (!any) return default;
        for (int i = 0; i < _pos.Count; i++)
        {
            _min = Vector3.Min(_min, _pos[i]);
            _max = Vector3.Max(_max, _pos[i]);
        }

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
        return MeshWelder.Weld(baked);
    }

    // ----- the shapes, made here with few facets, each filling the unit cube (a dome: y 0 to 1) -----

    const int Sides = 12;
    const int Rings = 5;
    Raylib_cs.Color _color;
    Matrix4x4 _m, _normalMatrix;

    static bool IsFlat(in MeshPart part) => part.Size.Y <= 0.05f && part.Euler.X == 0f && part.Euler.Z == 0f;

    void Begin(in Matrix4x4 m)
    {
        _m = m;
        Matrix4x4.Invert(m, out var inv);
        _normalMatrix = Matrix4x4.Transpose(inv);
    }

    void Vertex(Vector3 p, Vector3 n)
    {
        _pos.Add(Vector3.Transform(p, _m));
        var t = Vector3.TransformNormal(n, _normalMatrix);
        _nrm.Add(t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY);
        _col.Add(_color);
    }

    /// <summary>A triangle whose front faces the way of its normal (anticlockwise seen from there, as raylib's shapes are).</summary>
    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        // Wound to face the way of the normals, whatever order the corners came in.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0f) (b, c, nb, nc) = (c, b, nc, nb);
        Vertex(a, na); Vertex(b, nb); Vertex(c, nc);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        Tri(a, b, c, n, n, n);
        Tri(a, c, d, n, n, n);
    }

    void FlatSquare(in Matrix4x4 m)
    {
        Begin(m);
        Quad(new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), Vector3.UnitY);
    }

    void Box(in Matrix4x4 m)
    {
        Begin(m);
        for (int axis = 0; axis < 3; axis++)
        for (int sign = -1; sign <= 1; sign += 2)
        {
            Vector3 n = axis == 0 ? new(sign, 0, 0) : axis == 1 ? new(0, sign, 0) : new(0, 0, sign);
            Vector3 u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * 0.5f;
            Quad(c - (u + v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c - (u - v) * 0.5f, n);
        }
    }

    static Vector3 Round(int i, int n, float y, float r = 0.5f)
    {
        float a = i * MathF.Tau / n;
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    void FlatRound(in Matrix4x4 m, int n)
    {
        Begin(m);
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < n; i++) Tri(centre, Round(i, n, 0.5f), Round(i + 1, n, 0.5f), Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
    }

    void Drum(in Matrix4x4 m, int n, bool caps)
    {
        Begin(m);
        for (int i = 0; i < n; i++)
        {
            Vector3 a0 = Round(i, n, -0.5f), a1 = Round(i + 1, n, -0.5f), b0 = Round(i, n, 0.5f), b1 = Round(i + 1, n, 0.5f);
            Vector3 n0 = Vector3.Normalize(a0 with { Y = 0f }), n1 = Vector3.Normalize(a1 with { Y = 0f });
            Tri(a0, a1, b1, n0, n1, n1);
            Tri(a0, b1, b0, n0, n1, n0);
            if (!caps) continue;
            Tri(new Vector3(0f, 0.5f, 0f), b0, b1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            Tri(new Vector3(0f, -0.5f, 0f), a1, a0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
    }

    /// <summary>A point of the unit ball by ring (0 = bottom pole) and step round.</summary>
    static Vector3 OnBall(int ring, int rings, int step, int steps)
    {
        float lat = -MathF.PI / 2f + ring * MathF.PI / rings;
        float r = MathF.Cos(lat) * 0.5f;
        return Round(step, steps, MathF.Sin(lat) * 0.5f, r);
    }

    void Ball(in Matrix4x4 m)
    {
        Begin(m);
        const int rings = Rings + 1, steps = Sides - 2;
        for (int r = 0; r < rings; r++)
        for (int i = 0; i < steps; i++)
        {
            Vector3 a = OnBall(r, rings, i, steps), b = OnBall(r, rings, i + 1, steps);
            Vector3 c = OnBall(r + 1, rings, i + 1, steps), d = OnBall(r + 1, rings, i, steps);
            if (r > 0) Tri(a, b, c, Vector3.Normalize(a), Vector3.Normalize(b), Vector3.Normalize(c));
            if (r < rings - 1) Tri(a, c, d, Vector3.Normalize(a), Vector3.Normalize(c), Vector3.Normalize(d));
        }
    }

    /// <summary>The upper half of the ball, stretched to stand from y 0 to 1: a capsule's end.</summary>
    void Dome(in Matrix4x4 m)
    {
        Begin(Matrix4x4.CreateScale(1f, 2f, 1f) * m);
        const int rings = 3, steps = Sides;
        for (int r = 0; r < rings; r++)
        for (int i = 0; i < steps; i++)
        {
            Vector3 a = Half(r, i), b = Half(r, i + 1), c = Half(r + 1, i + 1), d = Half(r + 1, i);
            Tri(a, b, c, Vector3.Normalize(a), Vector3.Normalize(b), Vector3.Normalize(c));
            if (r < rings - 1) Tri(a, c, d, Vector3.Normalize(a), Vector3.Normalize(c), Vector3.Normalize(d));
        }

        static Vector3 Half(int ring, int step)
        {
            float lat = ring * MathF.PI / 2f / rings;
            return Round(step, steps, MathF.Sin(lat) * 0.5f, MathF.Cos(lat) * 0.5f);
        }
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
        _library.Dispose();
    }
}
