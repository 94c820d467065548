using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Reads a texture's pixels back from OpenGL, every mipmap level of it, exactly as the driver
/// made them. raylib reads only the largest level, so this asks OpenGL itself (glGetTexImage,
/// there since OpenGL 1.1).
/// </summary>
internal static unsafe class TextureReadback
{
    const uint Texture2D = 0x0DE1, Rgba = 0x1908, Rg = 0x8227, UnsignedByte = 0x1401;

    static readonly delegate* unmanaged<uint, int, uint, uint, void*, void> s_getTexImage = Find();

    static delegate* unmanaged<uint, int, uint, uint, void*, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out nint gl) || !NativeLibrary.TryGetExport(gl, "glGetTexImage", out nint get)) return null;
        return (delegate* unmanaged<uint, int, uint, uint, void*, void>)get;
    }

    /// <summary>
    /// The RGBA pixels of every level, largest first, or null when OpenGL cannot be asked or the
    /// texture is of another kind. A grey-and-alpha texture (a font sheet) comes back as RGBA with
    /// the grey in all three colours, which is how it is drawn.
    /// </summary>
    public static byte[]? AllLevels(Texture2D texture)
    {
        if (s_getTexImage == null) return null;
        bool grey = texture.Format == PixelFormat.UncompressedGrayAlpha;
        if (!grey && texture.Format != PixelFormat.UncompressedR8G8B8A8) return null;
        int levels = Math.Max(1, texture.Mipmaps);
        var pixels = new byte[PictureCache.LevelsLength(texture.Width, texture.Height, levels)];
        Rlgl.EnableTexture(texture.Id);
        fixed (byte* p = pixels)
        {
            int offset = 0, w = texture.Width, h = texture.Height;
            for (int l = 0; l < levels; l++)
            {
                byte* level = p + offset;
                s_getTexImage(Texture2D, l, grey ? Rg : Rgba, UnsignedByte, level);
                // Grey and alpha came in pairs at the front of the level: spread them out from the back.
                if (grey)
                {
                    for (int i = w * h - 1; i >= 0; i--)
                    {
                        byte g = level[2 * i], a = level[2 * i + 1];
                        level[4 * i] = g; level[4 * i + 1] = g; level[4 * i + 2] = g; level[4 * i + 3] = a;
                    }
                }
                offset += w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
        }
        Rlgl.DisableTexture();
        return pixels;
    }
}
