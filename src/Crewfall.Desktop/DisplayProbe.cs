using System.Runtime.InteropServices;

namespace Crewfall.Desktop;

/// <summary>
/// Looks at the X display before raylib is asked for a window. The raylib in Raylib-cs 7.0.2
/// does not stop when its window cannot be made: it goes on and crashes inside InitWindow. So on
/// Linux the display is opened here first, and its OpenGL configurations are asked whether 4x
/// multisampling is on offer; without it the window is opened without multisampling.
/// </summary>
internal static unsafe class DisplayProbe
{
    public enum Result { Usable, NoDisplay, NoX11, NoOpenGL }

    public readonly record struct Findings(Result Result, bool Multisampling, string Detail);

    const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
    const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    const int GLX_SAMPLE_BUFFERS = 100000, GLX_SAMPLES = 100001;

    /// <summary>Whether a window can be opened here, and whether with multisampling.</summary>
    public static Findings Check()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Findings(Result.Usable, true, "");
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return new Findings(Result.NoX11, false, "the X11 library (libX11.so.6) is not installed");
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screenOf = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var free = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");
            nint dpy = open(null);
            if (dpy == 0)
            {
                return new Findings(Result.NoDisplay, false, display.Length == 0
                    ? "no display is set (DISPLAY is empty)"
                    : $"the display '{display}' cannot be reached");
            }
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
                    return new Findings(Result.NoOpenGL, false, "the OpenGL library (libGL.so.1) is not installed");
                var choose = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
                int screen = screenOf(dpy);
                int Count(bool multisample)
                {
                    int* attribs = stackalloc int[]
                    {
                        GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1,
                        GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 16,
                        multisample ? GLX_SAMPLE_BUFFERS : 0, 1, GLX_SAMPLES, 4, 0, 0,
                    };
                    int n = 0;
                    nint configs = choose(dpy, screen, attribs, &n);
                    if (configs != 0) free(configs);
                    return configs == 0 ? 0 : n;
                }
                if (Count(false) == 0)
                    return new Findings(Result.NoOpenGL, false, $"the display '{display}' offers no OpenGL window with 24-bit colour (an 8-bit screen? try xvfb-run -s \"-screen 0 1280x1024x24\")");
                return new Findings(Result.Usable, Count(true) > 0, "");
            }
            finally
            {
                close(dpy);
            }
        }
        catch (EntryPointNotFoundException e)
        {
            return new Findings(Result.NoOpenGL, false, e.Message);
        }
    }
}
