using System.Numerics;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The station's lighting: a flat ambient term, the sun (the directional light) and up to eight
/// lamps (point lights) fading to nothing at their range. Unlit materials (markers, console
/// screens) show their colour as it is. With the sun off only the lamps light the rooms.
/// A lamp turned to face the floor is a hanging lamp under a shade: it throws a round pool of
/// light under itself (where pools overlap the brighter one shows; full near straight down, fading softly to
/// nothing at <see cref="PoolOuter"/> degrees) and weakens over the far half of its range.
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
    // matrices (made exactly as raylib makes them for a single mesh), colour and lit flag.
    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceMvp;
        in mat4 instanceModel;
        in mat4 instanceNormal;
        in vec4 instanceColor;
        in vec2 instanceFlags; // whether unlit, and the lamps that reach the piece (one attribute: inputs are few)
        out vec3 worldPos;
        out vec3 worldNormal;
        flat out vec4 pieceColor;
        flat out float pieceUnlit;
        flat out float pieceLamps;
        out vec4 vertColor;
        void main()
        {
            // Shape pieces carry no colours of their own: white, as raylib gives a single mesh.
            vertColor = vec4(1.0);
            pieceColor = instanceColor;
            pieceUnlit = instanceFlags.x;
            pieceLamps = instanceFlags.y;
            worldPos = vec3(instanceModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(instanceNormal * vec4(vertexNormal, 0.0)));
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 vertColor;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 pointAim[8];
        uniform float pointShade[8];
        uniform vec2 poolCone;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * vertColor;
            if (unlit != 0) { finalColor = base; return; }
            vec3 n = normalize(worldNormal);
            // A touch more light from above keeps the tops of walls and heads readable.
            vec3 light = ambient * (0.8 + 0.2 * n.y);
            light += sunColor * max(dot(n, -sunDirection), 0.0);
            // Pools of neighbouring hanging lamps merge rather than add up to a glare.
            vec3 pool = vec3(0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= pointCount) break;
                vec3 toLamp = pointPosition[i] - worldPos;
                float d = length(toLamp);
                vec3 l = toLamp / max(d, 0.0001);
                float range = max(pointRange[i], 0.001);
                float facing = max(dot(n, l), 0.0);
                if (pointShade[i] > 0.5)
                {
                    // Shaded lamp: a pool under it, brightest in the middle and fading softly
                    // out to the rim of its cone, and with the last half of its range.
                    float fade = smoothstep(poolCone.y, poolCone.x, dot(-l, pointAim[i]));
                    fade = fade * fade;
                    fade *= clamp((range - d) / (0.5 * range), 0.0, 1.0);
                    pool = max(pool, pointColor[i] * fade * (0.3 + 0.7 * facing));
                }
                else
                {
                    float fade = clamp(1.0 - d / range, 0.0, 1.0);
                    light += pointColor[i] * fade * fade * (0.3 + 0.7 * facing);
                }
            }
            light += pool;
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    readonly int _unlitLoc, _ambientLoc, _sunDirLoc, _sunColorLoc, _countLoc, _posLoc, _colorLoc, _rangeLoc, _aimLoc, _shadeLoc;
    readonly Vector3[] _pos = new Vector3[MaxPointLights];
    readonly Vector3[] _col = new Vector3[MaxPointLights];
    readonly float[] _range = new float[MaxPointLights];
    readonly Vector3[] _aim = new Vector3[MaxPointLights];
    readonly float[] _shade = new float[MaxPointLights];
    int _unlitNow = -1;

    /// <param name="instanced">Draws instances (see <see cref="InstancedPieces"/>) rather than single meshes.</param>
    public LitShader(bool instanced = false)
    {
        Instanced = instanced;
        Shader = instanced
            ? Raylib.LoadShaderFromMemory(InstancedVertexSource, InstancedFragment(FragmentSource))
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new WindowException("the lighting shader did not compile: " + RaylibLog.LastProblems());
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        _sunDirLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _countLoc = Raylib.GetShaderLocation(Shader, "pointCount");
        _posLoc = Raylib.GetShaderLocation(Shader, "pointPosition");
        _colorLoc = Raylib.GetShaderLocation(Shader, "pointColor");
        _rangeLoc = Raylib.GetShaderLocation(Shader, "pointRange");
        _aimLoc = Raylib.GetShaderLocation(Shader, "pointAim");
        _shadeLoc = Raylib.GetShaderLocation(Shader, "pointShade");
        var cone = new Vector2(MathF.Cos(PoolInner * MathF.PI / 180f), MathF.Cos(PoolOuter * MathF.PI / 180f));
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "poolCone"), cone, ShaderUniformDataType.Vec2);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>
    /// The fragment stage for instances: the piece's colour and flag instead of the material's,
    /// and only the lamps whose reach the piece comes within (a bit each, see
    /// <see cref="InstancedPieces"/>): a lamp out of reach adds exactly nothing, so skipping it
    /// changes no pixel and spares the dark level most of its lamp work.
    /// </summary>
    static string InstancedFragment(string source) => source
        .Replace("uniform vec4 colDiffuse;", "flat in vec4 pieceColor;\n        flat in float pieceUnlit;\n        flat in float pieceLamps;", StringComparison.Ordinal)
        .Replace("if (unlit != 0)", "if (pieceUnlit > 0.5)", StringComparison.Ordinal)
        .Replace("if (i >= pointCount) break;", "if (i >= pointCount) break;\n                if ((int(pieceLamps + 0.5) & (1 << i)) == 0) continue;", StringComparison.Ordinal)
        .Replace("colDiffuse", "pieceColor", StringComparison.Ordinal);

    public bool Instanced { get; }
    public Shader Shader { get; }
    public Material Material;

    /// <summary>
    /// Whether a lamp pointing along <paramref name="forward"/> (either space: only its height
    /// counts) is a hanging lamp that lights a pool under itself.
    /// </summary>
    public static bool IsHangingLamp(Vector3 forward) => forward.LengthSquared() > 1e-8f && forward.Y / forward.Length() < -0.9f;

    /// <summary>
    /// Sets the lights of this frame (all in raylib's space). Lamps with an aim pointing down
    /// (see <see cref="IsHangingLamp"/>) light pools.
    /// </summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges, ReadOnlySpan<Vector3> aims)
    {
        int count = Math.Min(positions.Length, MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            _pos[i] = positions[i];
            _range[i] = ranges[i];
            bool hanging = IsHangingLamp(aims[i]);
            _aim[i] = hanging ? Vector3.Normalize(aims[i]) : Vector3.Zero;
            _shade[i] = hanging ? 1f : 0f;
            _col[i] = hanging ? colors[i] * PoolStrength : colors[i];
        }
        Set(_ambientLoc, ambient);
        Set(_sunDirLoc, sunDirection);
        Set(_sunColorLoc, sunColor);
        Raylib.SetShaderValue(Shader, _countLoc, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector3* p = _pos) Raylib.SetShaderValueV(Shader, _posLoc, p, ShaderUniformDataType.Vec3, count);
            fixed (Vector3* c = _col) Raylib.SetShaderValueV(Shader, _colorLoc, c, ShaderUniformDataType.Vec3, count);
            fixed (float* r = _range) Raylib.SetShaderValueV(Shader, _rangeLoc, r, ShaderUniformDataType.Float, count);
            fixed (Vector3* a = _aim) Raylib.SetShaderValueV(Shader, _aimLoc, a, ShaderUniformDataType.Vec3, count);
            fixed (float* h = _shade) Raylib.SetShaderValueV(Shader, _shadeLoc, h, ShaderUniformDataType.Float, count);
        }
        _unlitNow = -1;
    }

    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _unlitNow) return;
        _unlitNow = v;
        Raylib.SetShaderValue(Shader, _unlitLoc, v, ShaderUniformDataType.Int);
    }

    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadMaterial(Material);
    }
}
