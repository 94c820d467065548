using System.Numerics;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Smooth edges for the world without multisampling: the scene is drawn into a texture of the
/// window's size and copied to the screen through a small edge-smoothing pass (in the manner of
/// FXAA: where the brightness jumps, the pixel is blended along the edge). With software OpenGL
/// this costs a fraction of 4× multisampling, which keeps four of everything and resolves them
/// each frame. The interface is drawn after it, straight onto the screen, so text stays sharp.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 rgbM = texture(texture0, fragTexCoord).rgb;
            vec3 rgbNW = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(rgbM), lNW = luma(rgbNW), lNE = luma(rgbNE), lSW = luma(rgbSW), lSE = luma(rgbSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat areas (nearly all of the picture) keep their pixel as it is.
            if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(rgbM, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    readonly Shader _shader;
    readonly int _texelLoc;
    RenderTexture2D _target;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new WindowException("the edge-smoothing shader did not compile: " + RaylibLog.LastProblems());
        _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Starts drawing the world into the texture (made anew when the window's size changes).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the world's drawing and copies it to the screen, edges smoothed.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.BeginShaderMode(_shader);
        // Render textures are upside down against the screen.
        var t = _target.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
