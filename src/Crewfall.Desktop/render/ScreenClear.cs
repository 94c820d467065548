using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Clears the window for a new frame: its colour, its depth and its stencil together. raylib
/// clears colour and depth only; the depth buffer shares its words with the stencil (which the
/// game never uses), so software OpenGL then keeps the stencil bits word by word, a slow loop
/// over every sample, where a clear of all three is a plain fill. glClear is OpenGL 1.1, so
/// every platform's OpenGL library offers it; where it cannot be found, raylib clears as before.
/// </summary>
internal static unsafe class ScreenClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    static readonly delegate* unmanaged<uint, void> s_clear = Find();

    static delegate* unmanaged<uint, void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out nint gl) || !NativeLibrary.TryGetExport(gl, "glClear", out nint clear)) return null;
        return (delegate* unmanaged<uint, void>)clear;
    }

    /// <summary>Clears the screen to <paramref name="color"/> (as <c>ClearBackground</c> does), with depth and stencil.</summary>
    public static void Clear(RColor color)
    {
        if (s_clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        s_clear(ColorBit | DepthBit | StencilBit);
    }
}
