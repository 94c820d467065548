using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Hosting;

/// <summary>Plays a headless game from outside, as a finger would: told before each frame runs.</summary>
public interface IHeadlessDriver
{
    void BeforeFrame();
}

/// <summary>
/// Runs the game without a window: fixed 1/60 s frames, a seeded random source, a manual clock
/// that moves with the frames, a scripted pointer that presses, drags, releases and taps the
/// way a finger does, and scripted keys and gamepad. Tests, benchmarks and --headless use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    HeadlessHost(GameHost game, ManualClock clock)
    {
        Game = game;
        Clock = clock;
    }

    public GameHost Game { get; }
    public Scene Scene => Game.Scene;
    public ManualClock Clock { get; }
    public Vector2 PointerPosition { get; private set; }
    public long FramesRun { get; private set; }
    /// <summary>What plays the game from outside (the built-in player), told before every frame; null when the pointer is scripted.</summary>
    public IHeadlessDriver? Driver { get; set; }

    public static HeadlessHost Start(GameOptions options)
    {
        var clock = options.Clock as ManualClock ?? new ManualClock(DefaultStart);
        var game = GameHost.Start(options with { Clock = clock });
        return new HeadlessHost(game, clock);
    }

    /// <summary>Runs frames of 1/60 s, the clock moving with them.</summary>
    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameTime));
            Driver?.BeforeFrame();
            Game.Step(FrameTime);
            FramesRun++;
        }
    }

    /// <summary>Runs frames for a number of seconds of real time.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameTime));

    public void Press(Vector2 point)
    {
        PointerPosition = point;
        Scene.Pointer.DevicePress(point);
        StepFrames(1);
    }

    public void MoveTo(Vector2 point)
    {
        PointerPosition = point;
        Scene.Pointer.DeviceMove(point);
        StepFrames(1);
    }

    public void Release()
    {
        Scene.Pointer.DeviceRelease(PointerPosition);
        StepFrames(1);
    }

    /// <summary>A quick press and release at one point (one frame apart).</summary>
    public void Tap(Vector2 point)
    {
        Press(point);
        Release();
    }

    /// <summary>Press at <paramref name="from"/>, glide to <paramref name="to"/> over some frames, and hold there.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        for (int i = 1; i <= Math.Max(1, frames); i++) MoveTo(Vector2.Lerp(from, to, (float)i / Math.Max(1, frames)));
    }

    /// <summary>A key goes down and stays down (one frame runs).</summary>
    public void KeyDown(Key key)
    {
        Scene.Keyboard.DeviceKeyDown(key);
        StepFrames(1);
    }

    /// <summary>A held key comes up (one frame runs).</summary>
    public void KeyUp(Key key)
    {
        Scene.Keyboard.DeviceKeyUp(key);
        StepFrames(1);
    }

    /// <summary>A key pressed and let go within one frame, as a quick tap of it is.</summary>
    public void PressKey(Key key)
    {
        Scene.Keyboard.DeviceKeyDown(key);
        Scene.Keyboard.DeviceKeyUp(key);
        StepFrames(1);
    }

    /// <summary>A gamepad is plugged in (one frame runs).</summary>
    public void PlugPad(string name = "Scripted pad")
    {
        Scene.Gamepad.DeviceConnected(true, name);
        StepFrames(1);
    }

    /// <summary>The gamepad is pulled out (one frame runs).</summary>
    public void UnplugPad()
    {
        Scene.Gamepad.DeviceConnected(false);
        StepFrames(1);
    }

    /// <summary>A pad button goes down and stays down (one frame runs).</summary>
    public void PadDown(PadButtons button)
    {
        Scene.Gamepad.DeviceButtonDown(button);
        StepFrames(1);
    }

    /// <summary>A held pad button comes up (one frame runs).</summary>
    public void PadUp(PadButtons button)
    {
        Scene.Gamepad.DeviceButtonUp(button);
        StepFrames(1);
    }

    /// <summary>A pad button pressed and let go within one frame.</summary>
    public void PressPad(PadButtons button)
    {
        Scene.Gamepad.DeviceButtonDown(button);
        Scene.Gamepad.DeviceButtonUp(button);
        StepFrames(1);
    }

    /// <summary>The left stick leans this way (x right, y up) and stays there (one frame runs).</summary>
    public void Stick(Vector2 lean)
    {
        Scene.Gamepad.DeviceStick(lean);
        StepFrames(1);
    }

    /// <summary>Press, glide over some frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        DragAndHold(from, to, frames);
        Release();
    }

    public void Dispose() => Game.Dispose();
}
