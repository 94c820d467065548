using System.Numerics;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>What a lighting program works out for each pixel.</summary>
internal enum Lighting
{
    /// <summary>Ambient light and the sun only: for frames without lamps, and what no lamp reaches.</summary>
    Sun,
    /// <summary>Ambient light, the sun and the lamps that reach what is drawn.</summary>
    Lamps,
    /// <summary>The colour as it is (markers, console screens, outlines); single meshes only.</summary>
    Unlit,
}

/// <summary>
/// The station's lighting: a flat ambient term, the sun (the directional light) and up to eight
/// lamps (point lights) fading to nothing at their range. Unlit materials (markers, console
/// screens) show their colour as it is. With the sun off only the lamps light the rooms.
/// A lamp turned to face the floor is a hanging lamp under a shade: it throws a round pool of
/// light under itself (where pools overlap the brighter one shows; full near straight down, fading softly to
/// nothing at <see cref="PoolOuter"/> degrees) and weakens over the far half of its range.
/// <para>
/// Each kind of <see cref="Lighting"/> is a program of its own, and a program with lamps works
/// through only the lamps that reach what it draws. Software OpenGL runs every branch of a
/// shader for every pixel, whichever way it goes, and a loop over a number of lamps it learns
/// only when drawing costs as much as the most lamps it could take, however few there are. So a
/// single mesh's program is made for a set number of lamps, its loop known in full when it is
/// built: a lamp left out costs nothing. A lamp out of reach adds exactly nothing, so leaving it
/// out changes no pixel.
/// </para>
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;
    /// <summary>A hanging lamp's pool: full light within this angle of straight down...</summary>
    public const float PoolInner = 3f;
    /// <summary>...fading softly to none at this angle.</summary>
    public const float PoolOuter = 36f;
    /// <summary>How strongly a hanging lamp lights its pool, against an open lamp of the same intensity.</summary>
    public const float PoolStrength = 0.9f;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 vertColor;
        void main()
        {
            // Baked meshes carry their colours; the rest get white from raylib.
            vertColor = vertexColor;
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same lighting for many pieces in one instanced draw: each instance brings its own
    // matrices (made exactly as raylib makes them for a single mesh), colour, lit flag and
    // lamps. The instance inputs have fixed places, so that the programs with and without
    // lamps share the shapes' vertex arrays (see InstancedPieces).
    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;
        layout(location = 1) in vec4 instanceColor;
        layout(location = 3) in vec4 instanceFlags; // whether unlit, the lamps that reach the piece, how many (one input: inputs are few)
        out vec3 worldPos;
        out vec3 worldNormal;
        flat out vec4 pieceColor;
        flat out float pieceUnlit;
        flat out float pieceLamps;
        flat out float pieceLampCount;
        out vec4 vertColor;
        void main()
        {
            // Shape pieces carry no colours of their own: white, as raylib gives a single mesh.
            vertColor = vec4(1.0);
            pieceColor = instanceColor;
            pieceUnlit = instanceFlags.x;
            pieceLamps = instanceFlags.y;
            pieceLampCount = instanceFlags.z;
            worldPos = vec3(instanceModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string SingleInputs = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 vertColor;
        uniform vec4 colDiffuse;
        """;

    const string InstancedInputs = """
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 vertColor;
        flat in vec4 pieceColor;
        flat in float pieceUnlit;
        flat in float pieceLamps;
        flat in float pieceLampCount;
        """;

    const string LampInputs = """
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 pointAim[8];
        uniform float pointShade[8];
        uniform vec2 poolCone;
        """;

    // One lamp's light, lamp i; the pools of neighbouring hanging lamps merge rather than add
    // up to a glare.
    const string LampStart = """
                vec3 toLamp = pointPosition[i] - worldPos;
                float d = length(toLamp);
                vec3 l = toLamp / max(d, 0.0001);
                float range = max(pointRange[i], 0.001);
                float facing = max(dot(n, l), 0.0);
        """;

    // Shaded lamp: a pool under it, brightest in the middle and fading softly out to the rim
    // of its cone, and with the last half of its range.
    const string PoolLight = """
                    float fade = smoothstep(poolCone.y, poolCone.x, dot(-l, pointAim[i]));
                    fade = fade * fade;
                    fade *= clamp((range - d) / (0.5 * range), 0.0, 1.0);
                    pool = max(pool, pointColor[i] * fade * (0.3 + 0.7 * facing));
        """;

    const string OpenLight = """
                    float fade = clamp(1.0 - d / range, 0.0, 1.0);
                    light += pointColor[i] * fade * fade * (0.3 + 0.7 * facing);
        """;

    /// <summary>
    /// Either kind of lamp, or (when every lamp the program is given hangs) pools alone: the
    /// same sums, without the open lamp's, which software OpenGL would work out as well.
    /// </summary>
    static string LampBody(bool poolsOnly) => poolsOnly
        ? LampStart + PoolLight
        : LampStart + "if (pointShade[i] > 0.5)\n{\n" + PoolLight + "}\nelse\n{\n" + OpenLight + "}\n";

    /// <summary>A lighting program's pixel stage.</summary>
    static string Fragment(bool instanced, Lighting lighting, int lampCount, bool poolsOnly)
    {
        string color = instanced ? "pieceColor" : "colDiffuse";
        if (lighting == Lighting.Unlit)
        {
            return $$"""
                #version 330
                {{SingleInputs}}
                out vec4 finalColor;
                void main() { finalColor = {{color}} * vertColor; }
                """;
        }
        bool lamps = lighting == Lighting.Lamps;
        // A single mesh is given its own lamps, in order, as many as its program is made for; a
        // piece names its lamps itself, three bits each (lamp numbers rising).
        string loop = !lamps ? "" : instanced
            ? """
                int lampList = int(pieceLamps + 0.5);
                int lampCount = int(pieceLampCount + 0.5);
                vec3 pool = vec3(0.0);
                for (int k = 0; k < lampCount; k++)
                {
                    int i = (lampList >> (3 * k)) & 7;
              """ + LampBody(poolsOnly) + """
                }
                light += pool;
              """
            : """
                vec3 pool = vec3(0.0);
                for (int i = 0; i < LAMPS; i++)
                {
              """ + LampBody(poolsOnly) + """
                }
                light += pool;
              """;
        loop = loop.Replace("LAMPS", lampCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return $$"""
            #version 330
            {{(instanced ? InstancedInputs : SingleInputs)}}
            uniform vec3 ambient;
            uniform vec3 sunDirection;
            uniform vec3 sunColor;
            {{(lamps ? LampInputs : "")}}
            out vec4 finalColor;
            void main()
            {
                vec4 base = {{color}} * vertColor;
                {{(instanced ? "if (pieceUnlit > 0.5) { finalColor = base; return; }" : "")}}
                vec3 n = normalize(worldNormal);
                // A touch more light from above keeps the tops of walls and heads readable.
                vec3 light = ambient * (0.8 + 0.2 * n.y);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                {{loop}}
                finalColor = vec4(base.rgb * light, base.a);
            }
            """;
    }

    readonly int _ambientLoc, _sunDirLoc, _sunColorLoc, _posLoc, _colorLoc, _rangeLoc, _aimLoc, _shadeLoc;
    // This frame's lamps, all of them: a single mesh gets the ones that reach it.
    readonly Vector3[] _pos = new Vector3[MaxPointLights];
    readonly Vector3[] _col = new Vector3[MaxPointLights];
    readonly float[] _range = new float[MaxPointLights];
    readonly Vector3[] _aim = new Vector3[MaxPointLights];
    readonly float[] _shade = new float[MaxPointLights];
    // The lamps given to the program now, packed in lamp order.
    readonly Vector3[] _usePos = new Vector3[MaxPointLights];
    readonly Vector3[] _useCol = new Vector3[MaxPointLights];
    readonly float[] _useRange = new float[MaxPointLights];
    readonly Vector3[] _useAim = new Vector3[MaxPointLights];
    readonly float[] _useShade = new float[MaxPointLights];
    int _count;
    int _using = -1;

    /// <param name="instanced">Draws instances (see <see cref="InstancedPieces"/>) rather than single meshes.</param>
    /// <param name="lampCount">How many lamps a single mesh's program with lamps takes for each draw (1 to <see cref="MaxPointLights"/>).</param>
    /// <param name="poolsOnly">A program with lamps given hanging lamps only (see <see cref="IsHangingLamp"/>).</param>
    public LitShader(Lighting lighting, bool instanced = false, int lampCount = 0, bool poolsOnly = false)
    {
        if (poolsOnly && lighting != Lighting.Lamps) throw new ArgumentException("only a program with lamps lights pools", nameof(poolsOnly));
        if (instanced && lighting == Lighting.Unlit) throw new ArgumentException("instanced pieces carry their own unlit flag", nameof(lighting));
        bool fixedLamps = lighting == Lighting.Lamps && !instanced;
        if (fixedLamps ? lampCount is < 1 or > MaxPointLights : lampCount != 0)
            throw new ArgumentOutOfRangeException(nameof(lampCount), "only a single mesh's program with lamps takes a set number of them");
        Instanced = instanced;
        Kind = lighting;
        LampCount = lampCount;
        PoolsOnly = poolsOnly;
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, Fragment(instanced, lighting, lampCount, poolsOnly));
        if (!Raylib.IsShaderValid(Shader)) throw new WindowException("the lighting shader did not compile: " + RaylibLog.LastProblems());
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        _sunDirLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _posLoc = Raylib.GetShaderLocation(Shader, "pointPosition");
        _colorLoc = Raylib.GetShaderLocation(Shader, "pointColor");
        _rangeLoc = Raylib.GetShaderLocation(Shader, "pointRange");
        _aimLoc = Raylib.GetShaderLocation(Shader, "pointAim");
        _shadeLoc = Raylib.GetShaderLocation(Shader, "pointShade");
        if (lighting == Lighting.Lamps)
        {
            var cone = new Vector2(MathF.Cos(PoolInner * MathF.PI / 180f), MathF.Cos(PoolOuter * MathF.PI / 180f));
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "poolCone"), cone, ShaderUniformDataType.Vec2);
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool Instanced { get; }
    public Lighting Kind { get; }
    /// <summary>How many lamps each draw of a single mesh's program with lamps takes.</summary>
    public int LampCount { get; }
    /// <summary>Whether the program takes hanging lamps only.</summary>
    public bool PoolsOnly { get; }
    public Shader Shader { get; }
    public Material Material;

    /// <summary>
    /// Whether a lamp pointing along <paramref name="forward"/> (either space: only its height
    /// counts) is a hanging lamp that lights a pool under itself.
    /// </summary>
    public static bool IsHangingLamp(Vector3 forward) => forward.LengthSquared() > 1e-8f && forward.Y / forward.Length() < -0.9f;

    /// <summary>
    /// Sets the lights of this frame (all in raylib's space). Lamps with an aim pointing down
    /// (see <see cref="IsHangingLamp"/>) light pools. An instanced program gets every lamp (its
    /// pieces pick theirs); a single mesh's program gets the lamps of each draw from
    /// <see cref="UseLamps"/>.
    /// </summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges, ReadOnlySpan<Vector3> aims)
    {
        if (Kind == Lighting.Unlit) return;
        Set(_ambientLoc, ambient);
        Set(_sunDirLoc, sunDirection);
        Set(_sunColorLoc, sunColor);
        if (Kind != Lighting.Lamps) return;
        _count = Math.Min(positions.Length, MaxPointLights);
        for (int i = 0; i < _count; i++)
        {
            _pos[i] = positions[i];
            _range[i] = ranges[i];
            bool hanging = IsHangingLamp(aims[i]);
            _aim[i] = hanging ? Vector3.Normalize(aims[i]) : Vector3.Zero;
            _shade[i] = hanging ? 1f : 0f;
            _col[i] = hanging ? colors[i] * PoolStrength : colors[i];
        }
        _using = -1;
        // The pieces' program takes every lamp of the frame; a single mesh's, those of each draw.
        if (Instanced && PoolsOnly && !AllHanging((1 << _count) - 1)) throw new ArgumentException("a program for pools alone was given an open lamp", nameof(aims));
        if (Instanced) Upload(_pos, _col, _range, _aim, _shade, _count);
    }

    /// <summary>A single mesh's program lights the next draws with the lamps whose bits are set (lamp i is bit i), as many as it takes.</summary>
    public void UseLamps(int lamps)
    {
        if (Instanced || Kind != Lighting.Lamps) throw new InvalidOperationException("only a single mesh's program with lamps takes them by draw");
        if (lamps == _using) return;
        if (System.Numerics.BitOperations.PopCount((uint)lamps) != LampCount || lamps >> _count != 0)
            throw new ArgumentException($"a program for {LampCount} lamps was given others", nameof(lamps));
        if (PoolsOnly && !AllHanging(lamps)) throw new ArgumentException("a program for pools alone was given an open lamp", nameof(lamps));
        _using = lamps;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if ((lamps & (1 << i)) == 0) continue;
            _usePos[n] = _pos[i]; _useCol[n] = _col[i]; _useRange[n] = _range[i]; _useAim[n] = _aim[i]; _useShade[n] = _shade[i];
            n++;
        }
        Upload(_usePos, _useCol, _useRange, _useAim, _useShade, n);
    }

    bool AllHanging(int lamps)
    {
        for (int i = 0; i < _count; i++)
            if ((lamps & (1 << i)) != 0 && _shade[i] < 0.5f) return false;
        return true;
    }

    void Upload(Vector3[] pos, Vector3[] col, float[] range, Vector3[] aim, float[] shade, int count)
    {
        if (count == 0) return;
        fixed (Vector3* p = pos) Raylib.SetShaderValueV(Shader, _posLoc, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = col) Raylib.SetShaderValueV(Shader, _colorLoc, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = range) Raylib.SetShaderValueV(Shader, _rangeLoc, r, ShaderUniformDataType.Float, count);
        fixed (Vector3* a = aim) Raylib.SetShaderValueV(Shader, _aimLoc, a, ShaderUniformDataType.Vec3, count);
        fixed (float* h = shade) Raylib.SetShaderValueV(Shader, _shadeLoc, h, ShaderUniformDataType.Float, count);
    }

    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadMaterial(Material);
    }
}
