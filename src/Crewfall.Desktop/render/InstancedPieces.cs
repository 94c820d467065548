using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Shape pieces drawn with one instanced draw call per run of the same shape instead of one
/// call each: with software OpenGL a draw call costs far more than the few hundred vertices it
/// moves. Every piece keeps exactly the matrices raylib would make for it as a single mesh
/// (model-view-projection, model, normal matrix, through raylib's own matrix code), its colour
/// and its lit flag, so each pixel comes out as it did piece by piece: the same depths, so the
/// same surface wins where two meet, and the same light. Pieces of one shape keep their order
/// among themselves; see-through pieces are drawn in runs that keep their far-to-near order
/// exactly. The instance buffer and the lists are kept between frames: a steady frame
/// allocates nothing.
/// </summary>
internal sealed unsafe class InstancedPieces : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        public Matrix4x4 Mvp, Model, Normal; // each laid out column by column, as OpenGL reads an attribute matrix
        public Vector4 Color;
        public float Unlit, Lamps, LampCount, Pad;
    }

    struct Piece
    {
        public int Shape;
        public Instance Data;
    }

    /// <summary>A shape's vertex buffers bound with the instance attributes, in a vertex array of our own (raylib's own stays as it was).</summary>
    sealed class ShapeArray
    {
        public uint Vao;
        public int Count;
        public bool Indexed;
    }

    const int GlFloat = 0x1406;

    readonly LitShader _sun, _lamps;
    readonly ShapeArray?[] _arrays;
    readonly RMesh[] _shapes;
    readonly int _mvpLoc, _modelLoc, _normalLoc, _colorLoc, _flagsLoc;
    readonly List<Piece> _pieces = new(1024);
    readonly List<int> _order = new(1024);
    Instance[] _staged = new Instance[1024];
    uint _buffer;
    int _bufferCapacity;

    /// <param name="sun">The program for frames without lamps.</param>
    /// <param name="lamps">The program for frames with lamps: each piece is lit by the lamps it names.</param>
    /// <param name="shapes">The meshes pieces may take, by index.</param>
    public InstancedPieces(LitShader sun, LitShader lamps, RMesh[] shapes)
    {
        _sun = sun;
        _lamps = lamps;
        _shapes = shapes;
        _arrays = new ShapeArray?[shapes.Length];
        _mvpLoc = Raylib.GetShaderLocationAttrib(lamps.Shader, "instanceMvp");
        _modelLoc = Raylib.GetShaderLocationAttrib(lamps.Shader, "instanceModel");
        _normalLoc = Raylib.GetShaderLocationAttrib(lamps.Shader, "instanceNormal");
        _colorLoc = Raylib.GetShaderLocationAttrib(lamps.Shader, "instanceColor");
        _flagsLoc = Raylib.GetShaderLocationAttrib(lamps.Shader, "instanceFlags");
        if (_mvpLoc < 0 || _modelLoc < 0 || _normalLoc < 0 || _colorLoc < 0 || _flagsLoc < 0)
            throw new WindowException("the instanced lighting shader lacks its instance inputs: " + RaylibLog.LastProblems());
        Check(sun);
    }

    /// <summary>Every program the pieces are drawn with reads the instances from the same places (the vertex arrays are shared).</summary>
    public void Check(LitShader program)
    {
        if (Raylib.GetShaderLocationAttrib(program.Shader, "instanceMvp") != _mvpLoc
            || Raylib.GetShaderLocationAttrib(program.Shader, "instanceFlags") != _flagsLoc
            || program.Shader.Locs[(int)ShaderLocationIndex.VertexPosition] != _lamps.Shader.Locs[(int)ShaderLocationIndex.VertexPosition]
            || program.Shader.Locs[(int)ShaderLocationIndex.VertexNormal] != _lamps.Shader.Locs[(int)ShaderLocationIndex.VertexNormal])
            throw new WindowException("the instanced lighting programs read their inputs from different places");
    }

    public void Clear() => _pieces.Clear();

    /// <summary>
    /// Adds a piece of shape <paramref name="shape"/> with raylib's world matrix
    /// <paramref name="transform"/> (what <c>DrawMesh</c> would be given), drawn after the pieces
    /// added before it, lit by the lamps whose bits are set in <paramref name="lamps"/> (lamp i is
    /// bit i). <paramref name="view"/> and <paramref name="projection"/> are raylib's current ones.
    /// </summary>
    public void Add(int shape, in Matrix4x4 transform, RColor color, bool unlit, int lamps, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // As DrawMesh makes them: model × view × projection, and the normal matrix of the model.
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(transform, view), projection);
        Matrix4x4 normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(transform));
        // The lamps' numbers, three bits each from the lowest: a list the shader walks to its end.
        int list = 0, count = 0;
        for (int i = 0; i < LitShader.MaxPointLights; i++)
        {
            if ((lamps & (1 << i)) == 0) continue;
            list |= i << (3 * count);
            count++;
        }
        _pieces.Add(new Piece
        {
            Shape = shape,
            Data = new Instance
            {
                Mvp = Columns(mvp),
                Model = Columns(transform),
                Normal = Columns(normal),
                // As raylib turns a material colour into its shader's colour.
                Color = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f),
                Unlit = unlit ? 1f : 0f,
                Lamps = list,
                LampCount = count,
            },
        });
    }

    /// <summary>raylib's matrix as the column-by-column floats OpenGL takes (what raylib uploads as a uniform).</summary>
    static Matrix4x4 Columns(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Draws every piece added since <see cref="Clear"/>. With <paramref name="keepOrder"/> the
    /// pieces go in runs exactly in the order added (for blending); otherwise all pieces of a
    /// shape go together, in their order among themselves. <paramref name="lamps"/> (a program
    /// passed to <see cref="Check"/>, or the one for lamps given at the start) lights
    /// them with the lamps each names; without, by the sun alone (no piece may name a lamp then).
    /// </summary>
    public void Draw(bool keepOrder, LitShader? lamps)
    {
        int n = _pieces.Count;
        if (n == 0) return;
        _order.Clear();
        if (keepOrder)
        {
            for (int i = 0; i < n; i++) _order.Add(i);
        }
        else
        {
            for (int s = 0; s < _shapes.Length; s++)
                for (int i = 0; i < n; i++)
                    if (_pieces[i].Shape == s) _order.Add(i);
        }
        if (_staged.Length < n) _staged = new Instance[Math.Max(n, _staged.Length * 2)];
        for (int i = 0; i < n; i++) _staged[i] = _pieces[_order[i]].Data;
        Upload(n);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader((lamps ?? _sun).Shader.Id);
        int start = 0;
        while (start < n)
        {
            int shape = _pieces[_order[start]].Shape;
            int end = start + 1;
            while (end < n && _pieces[_order[end]].Shape == shape) end++;
            DrawRun(shape, start, end - start);
            start = end;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    void Upload(int count)
    {
        int bytes = count * sizeof(Instance);
        fixed (Instance* data = _staged)
        {
            if (bytes > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = Math.Max(bytes, _bufferCapacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }
    }

    void DrawRun(int shape, int first, int count)
    {
        var array = _arrays[shape] ??= MakeArray(_shapes[shape]);
        Rlgl.EnableVertexArray(array.Vao);
        Rlgl.EnableVertexBuffer(_buffer);
        int stride = sizeof(Instance), at = first * stride;
        Matrix(_mvpLoc, stride, at + (int)Marshal.OffsetOf<Instance>(nameof(Instance.Mvp)));
        Matrix(_modelLoc, stride, at + (int)Marshal.OffsetOf<Instance>(nameof(Instance.Model)));
        Matrix(_normalLoc, stride, at + (int)Marshal.OffsetOf<Instance>(nameof(Instance.Normal)));
        Attribute(_colorLoc, 4, stride, at + (int)Marshal.OffsetOf<Instance>(nameof(Instance.Color)));
        // The lit flag and the lamps, side by side, as one input.
        Attribute(_flagsLoc, 4, stride, at + (int)Marshal.OffsetOf<Instance>(nameof(Instance.Unlit)));
        if (array.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, array.Count, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, array.Count, count);
    }

    static void Matrix(int location, int stride, int offset)
    {
        for (int c = 0; c < 4; c++) Attribute(location + c, 4, stride, offset + c * 16);
    }

    static void Attribute(int location, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, stride, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    ShapeArray MakeArray(in RMesh mesh)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        int position = _lamps.Shader.Locs[(int)ShaderLocationIndex.VertexPosition];
        int normal = _lamps.Shader.Locs[(int)ShaderLocationIndex.VertexNormal];
        // raylib's buffer slots of a mesh: 0 positions, 2 normals, 6 indices.
        Rlgl.EnableVertexBuffer(mesh.VboId[0]);
        Rlgl.SetVertexAttribute((uint)position, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)position);
        Rlgl.EnableVertexBuffer(mesh.VboId[2]);
        Rlgl.SetVertexAttribute((uint)normal, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)normal);
        bool indexed = mesh.Indices != null;
        if (indexed) Rlgl.EnableVertexBufferElement(mesh.VboId[6]);
        Rlgl.DisableVertexArray();
        return new ShapeArray { Vao = vao, Count = indexed ? mesh.TriangleCount * 3 : mesh.VertexCount, Indexed = indexed };
    }

    public void Dispose()
    {
        foreach (var a in _arrays)
            if (a is not null) Rlgl.UnloadVertexArray(a.Vao);
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
    }
}
