using System.Numerics;
using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// F11 and the window's place: full screen (borderless, over the whole monitor) and back to the
/// size and place the window had, which is kept in the config folder for the next start. A size
/// asked for on the command line wins over the kept one.
/// </summary>
internal sealed class WindowPlacer(string configDir, WindowPlacement? kept)
{
    WindowPlacement? _windowed;
    bool _fullscreen;

    /// <summary>The kept placement, unless the command line asked for a size.</summary>
    public static WindowPlacer Prepare(string configDir, DesktopOptions options) =>
        new(configDir, options.SizeGiven ? null : WindowPlacement.Load(configDir));

    public int Width(DesktopOptions options) => kept?.Width ?? options.Width;
    public int Height(DesktopOptions options) => kept?.Height ?? options.Height;

    public bool Fullscreen => _fullscreen;

    /// <summary>Once the window is open: back where it was (if that is still on a screen), and full screen if it was left so.</summary>
    public void AfterOpen()
    {
        if (kept is null) return;
        if (OnSomeMonitor(kept)) Raylib.SetWindowPosition(kept.X, kept.Y);
        else PlatformLog.Info($"the window's kept place {kept.X},{kept.Y} is on no screen now; it opens where the system puts it");
        if (kept.Fullscreen) Toggle();
    }

    public void Toggle()
    {
        if (!_fullscreen)
        {
            _windowed = Current(false);
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = true;
            PlatformLog.Info("full screen (F11 goes back)");
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = false;
            if (_windowed is { } w)
            {
                Raylib.SetWindowSize(w.Width, w.Height);
                Raylib.SetWindowPosition(w.X, w.Y);
            }
            PlatformLog.Info("back in a window");
        }
    }

    /// <summary>Keeps the window's size and place (the windowed ones while in full screen) for the next start.</summary>
    public void Save()
    {
        var placement = _fullscreen && _windowed is { } w ? w with { Fullscreen = true } : Current(false);
        placement.Save(configDir);
    }

    static WindowPlacement Current(bool fullscreen)
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    /// <summary>Whether a good part of the window's title area would be on one of the monitors.</summary>
    static bool OnSomeMonitor(WindowPlacement p)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 m = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            bool across = p.X + p.Width > m.X + 40 && p.X < m.X + mw - 40;
            bool down = p.Y >= m.Y - 20 && p.Y < m.Y + mh - 40;
            if (across && down) return true;
        }
        return false;
    }
}
