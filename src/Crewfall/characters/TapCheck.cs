using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// A tap: a press followed by its release less than 0.25 seconds of game time later, the pointer
/// having moved less than 50 pixels (as shipped: the game's tuning says). Each tappable thing keeps
/// its own press point and time.
/// </summary>
public static class TapCheck
{
    /// <summary>Notes a press; true in the frame of a release that makes a tap.</summary>
    public static bool Released(ref Vector3 pressPosition, ref double pressTime, TuningTap tap)
    {
        if (Pointer.Pressed)
        {
            pressPosition = new Vector3(Pointer.Position, 0f);
            // A press on a button of the screen is that button's, not a tap on the world behind it.
            pressTime = Scene.Current.Ui.PressOverUi ? double.NegativeInfinity : GameTime.Time;
        }
        if (!Pointer.Released) return false;
        if (GameTime.Time - pressTime >= tap.Seconds) return false;
        return Vector2.Distance(Pointer.Position, new Vector2(pressPosition.X, pressPosition.Y)) < tap.Pixels;
    }

    /// <summary>What a tap at the pointer hits on a named layer, through the main camera.</summary>
    public static SceneObject? Hit(string layer)
    {
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(Pointer.Position), layer, out var hit)) return null;
        return hit.SceneObject;
    }
}
