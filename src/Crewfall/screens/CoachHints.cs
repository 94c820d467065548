using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The ideas the first levels teach, one a level, in the order they come.</summary>
public enum CoachLesson
{
    /// <summary>Tap a kill marker to strike.</summary>
    Strike = 0,
    /// <summary>Clean a body away before anyone comes.</summary>
    Clean = 1,
    /// <summary>The task bar is the crew's clock.</summary>
    Clock = 2,
    /// <summary>Wait until a victim is alone.</summary>
    Alone = 3,
    /// <summary>Shut a door to cut a witness off.</summary>
    Doors = 4,
}

/// <summary>
/// Each lesson's line, the first level it may be shown on, and the stored key that says it has
/// been learnt, so that a hint is shown once per save (until the settings ask for them again).
/// The tuning numbers of the coach are here too.
/// </summary>
public static class CoachHints
{
    public static readonly CoachLesson[] All = [CoachLesson.Strike, CoachLesson.Clean, CoachLesson.Clock, CoachLesson.Alone, CoachLesson.Doors];

    static readonly string[] Keys = ["HintStrike", "HintClean", "HintClock", "HintAlone", "HintDoors"];

    /// <summary>
    /// The first level number each lesson may come on. The clock's is the first: losing to the
    /// task bar without knowing it can happen on any level. Waiting for a victim to be alone comes
    /// as soon as the strike has been taught: the crew may stand together, with a witness's red
    /// ring showing, on any level after the first.
    /// </summary>
    static readonly int[] FirstLevels = [1, 2, 1, 2, 5];

    static readonly string[] Lines =
    [
        "Tap the red knife over a crewmate to strike!",
        "Bodies give you away! Tap the broom\nand clean it up before anyone comes.",
        "The task bar is the crew's clock:\nwhen it fills, the crew wins!",
        "Wait until it is alone! Anyone in\na red ring would see the body.",
        "Tap the door to shut it: a closed door\ncuts a witness off.",
    ];

    /// <summary>Seconds the clock's hint stays up once the bar has passed half.</summary>
    public const float ClockSeconds = 4.5f;
    /// <summary>The share of the task bar whose passing shows the clock's hint.</summary>
    public const float ClockShare = 0.5f;
    /// <summary>How far round what it points at the line keeps clear, in pixels of a 960-pixel-high window.</summary>
    public const float ClearPixels = 70f;

    public static string Key(CoachLesson lesson) => Keys[(int)lesson];
    public static int FirstLevel(CoachLesson lesson) => FirstLevels[(int)lesson];
    public static string Line(CoachLesson lesson) => Lines[(int)lesson];

    public static bool Learnt(CoachLesson lesson) => Prefs.GetInt(Key(lesson)) != 0;

    public static void MarkLearnt(CoachLesson lesson)
    {
        Prefs.SetInt(Key(lesson), 1);
        Prefs.Save();
    }

    /// <summary>Every hint is shown again, as for a new player (the settings' "Show hints again").</summary>
    public static void ShowAgain()
    {
        using var saves = Prefs.Group();
        foreach (var lesson in All) Prefs.DeleteKey(Key(lesson));
        Prefs.Save();
    }
}
