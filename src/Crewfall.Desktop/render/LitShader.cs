using System.Numerics;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The station's lighting: a flat ambient term, the sun (the directional light) and up to eight
/// lamps (point lights) fading to nothing at their range. Unlit materials (markers, console
/// screens) show their colour as it is. With the sun off only the lamps light the rooms.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec3 ambient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 finalColor;
        void main()
        {
            if (unlit != 0) { finalColor = colDiffuse; return; }
            vec3 n = normalize(worldNormal);
            // A touch more light from above keeps the tops of walls and heads readable.
            vec3 light = ambient * (0.8 + 0.2 * n.y);
            light += sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < 8; i++)
            {
                if (i >= pointCount) break;
                vec3 toLamp = pointPosition[i] - worldPos;
                float d = length(toLamp);
                float fade = clamp(1.0 - d / max(pointRange[i], 0.001), 0.0, 1.0);
                fade *= fade;
                float facing = max(dot(n, toLamp / max(d, 0.0001)), 0.0);
                light += pointColor[i] * fade * (0.3 + 0.7 * facing);
            }
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    readonly int _unlitLoc, _ambientLoc, _sunDirLoc, _sunColorLoc, _countLoc, _posLoc, _colorLoc, _rangeLoc;
    readonly Vector3[] _pos = new Vector3[MaxPointLights];
    readonly Vector3[] _col = new Vector3[MaxPointLights];
    readonly float[] _range = new float[MaxPointLights];
    int _unlitNow = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new WindowException("the lighting shader did not compile: " + RaylibLog.LastProblems());
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        _sunDirLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        _countLoc = Raylib.GetShaderLocation(Shader, "pointCount");
        _posLoc = Raylib.GetShaderLocation(Shader, "pointPosition");
        _colorLoc = Raylib.GetShaderLocation(Shader, "pointColor");
        _rangeLoc = Raylib.GetShaderLocation(Shader, "pointRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    /// <summary>Sets the lights of this frame (all in raylib's space).</summary>
    public void SetLights(Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        int count = Math.Min(positions.Length, MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            _pos[i] = positions[i];
            _col[i] = colors[i];
            _range[i] = ranges[i];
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
