namespace Crewfall.Platform;

/// <summary>The window's drawable size in pixels, and the application's settings.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int TargetFrameRate { get; set; } = -1;
    public bool QuitRequested { get; private set; }
    /// <summary>Whether the window has the keyboard and the player's attention; the host keeps it up to date.</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>The player's text and interface size (1 = as designed): the screen canvases grow by it.</summary>
    public float InterfaceScale { get; set; } = 1f;

    public void Quit() => QuitRequested = true;
}

/// <summary>The screen of the current scene, as the behaviours read it.</summary>
public static class Screen
{
    public static int Width => Scene.Current.Screen.Width;
    public static int Height => Scene.Current.Screen.Height;
    public static bool HasFocus => Scene.Current.Screen.HasFocus;
}

/// <summary>Application-wide switches the game sets.</summary>
public static class Application
{
    public static int TargetFrameRate
    {
        get => Scene.Current.Screen.TargetFrameRate;
        set => Scene.Current.Screen.TargetFrameRate = value;
    }

    public static void Quit() => Scene.Current.Screen.Quit();
}
