using System.Runtime.InteropServices;

namespace Crewfall.Desktop;

/// <summary>
/// Looks at the X display before raylib is asked for a window. The raylib in Raylib-cs 7.0.2
/// does not stop when its window cannot be made: it goes on and crashes inside InitWindow. So on
/// Linux the display is opened here first, and its OpenGL configurations are asked whether 4x
/// multisampling is on offer; without it the window is opened without multisampling.
/// <para>
/// The check's connection stays open until it is disposed, which the window code does once
/// raylib has opened the window (or a second try of the program has ended). An X server whose
/// last client goes away resets itself (a virtual screen such as Xvfb does, and so does a bare X
/// server with no desktop on it), and while it resets it drops the connections that arrive.
/// Closed at once, this connection would now and then leave raylib's own, made a moment later,
/// to arrive in the middle of that reset and be dropped: a crash.
/// </para>
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    public enum Result { Usable, NoDisplay, NoX11, NoOpenGL }

    public readonly record struct Findings(Result Result, bool Multisampling, string Detail);

    const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
    const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_WINDOW_BIT = 1, GLX_RGBA_BIT = 1;
    const int GLX_SAMPLE_BUFFERS = 100000, GLX_SAMPLES = 100001;

    readonly delegate* unmanaged[Cdecl]<nint, int> _close;
    nint _display;

    DisplayProbe(Findings findings, nint display = 0, delegate* unmanaged[Cdecl]<nint, int> close = null)
    {
        Found = findings;
        _display = display;
        _close = close;
    }

    /// <summary>Whether a window can be opened here, and whether with multisampling.</summary>
    public Findings Found { get; }

    /// <summary>Checks the display named (the one in DISPLAY when none is), and keeps its connection while usable.</summary>
    public static DisplayProbe Check(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new(new Findings(Result.Usable, true, ""));
        string display = displayName ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return new(new Findings(Result.NoX11, false, "the X11 library (libX11.so.6) is not installed"));
        nint dpy = 0;
        delegate* unmanaged[Cdecl]<nint, int> close = null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screenOf = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var free = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");
            if (displayName is null) dpy = open(null);
            else
            {
                nint name = Marshal.StringToCoTaskMemUTF8(displayName);
                try { dpy = open((byte*)name); }
                finally { Marshal.FreeCoTaskMem(name); }
            }
            if (dpy == 0)
            {
                return new(new Findings(Result.NoDisplay, false, display.Length == 0
                    ? "no display is set (DISPLAY is empty)"
                    : $"the display '{display}' cannot be reached"));
            }
            var findings = LookAtOpenGL(dpy, screenOf(dpy), free, display);
            if (findings.Result != Result.Usable) return new(findings);
            var probe = new DisplayProbe(findings, dpy, close);
            dpy = 0;
            return probe;
        }
        catch (EntryPointNotFoundException e)
        {
            return new(new Findings(Result.NoOpenGL, false, e.Message));
        }
        finally
        {
            if (dpy != 0) close(dpy);
        }
    }

    static Findings LookAtOpenGL(nint dpy, int screen, delegate* unmanaged[Cdecl]<nint, int> free, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return new Findings(Result.NoOpenGL, false, "the OpenGL library (libGL.so.1) is not installed");
        var choose = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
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

    /// <summary>Closes the check's connection (again: nothing).</summary>
    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
