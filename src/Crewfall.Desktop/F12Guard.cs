using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// Takes F12 away from raylib, which saves its own "screenshot000.png" into the working folder
/// when it sees F12 go down (right after polling the keys, inside EndDrawing). Before each
/// EndDrawing the key is marked as already held, so raylib never sees it go down; the game reads
/// real presses from the key queue instead (<see cref="DesktopKeys"/>), which raylib fills from
/// the window's key events.
/// Should this build of raylib not take the mark, any file raylib reports saving is deleted.
/// </summary>
internal sealed unsafe class F12Guard
{
    // raylib's automation event kinds: 0 none, 1 key up, 2 key down.
    const uint KeyDownEvent = 2;

    readonly bool _holds;

    public F12Guard()
    {
        Hold();
        _holds = Raylib.IsKeyDown(KeyboardKey.F12);
        if (_holds)
        {
            // Playing the mark logs a line each frame; those lines are of no use.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        else
        {
            PlatformLog.Warning("cannot keep raylib from handling F12; its own screenshots will be deleted");
            RaylibLog.Listener = (_, text) => DeleteRaylibScreenshot(text);
        }
        // The first mark may have queued a press of its own.
        while (Raylib.GetKeyPressed() != 0) { }
    }

    public void HoldBeforeEndDrawing()
    {
        if (_holds) Hold();
    }

    static void Hold()
    {
        var e = new AutomationEvent { Frame = 0, Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(e);
    }

    static void DeleteRaylibScreenshot(string text)
    {
        // "SYSTEM: [path] Screenshot taken successfully"
        const string Tail = "] Screenshot taken successfully";
        int open = text.IndexOf('[', StringComparison.Ordinal);
        int close = text.IndexOf(Tail, StringComparison.Ordinal);
        if (open < 0 || close <= open) return;
        string path = text[(open + 1)..close];
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
