using System.Globalization;

namespace Crewfall.Platform;

/// <summary>The local wall clock.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; tests and the headless host use it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Text form of a moment, to the second, the same on every machine and culture.</summary>
public static class ClockText
{
    const string Format = "yyyy-MM-dd'T'HH:mm:ss";

    public static string ToText(DateTime moment) => moment.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a moment in the form <see cref="ToText"/> writes. That form is read here by hand:
    /// the runtime's own parser sets itself up the first time it runs, which takes about ten
    /// milliseconds, and the boss entry reads its moment while the next level is built. Any
    /// other text goes to the runtime's parser, which takes or refuses it as it always has.
    /// </summary>
    public static bool TryParse(string? text, out DateTime moment) =>
        TryParseWritten(text, out moment)
        || DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);

    static bool TryParseWritten(string? t, out DateTime moment)
    {
        moment = default;
        if (t is null || t.Length != 19 || t[4] != '-' || t[7] != '-' || t[10] != 'T' || t[13] != ':' || t[16] != ':') return false;
        if (!Digits(t, 0, 4, out int year) || !Digits(t, 5, 2, out int month) || !Digits(t, 8, 2, out int day)
            || !Digits(t, 11, 2, out int hour) || !Digits(t, 14, 2, out int minute) || !Digits(t, 17, 2, out int second)) return false;
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59) return false;
        moment = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        return true;
    }

    static bool Digits(string t, int start, int count, out int value)
    {
        value = 0;
        for (int i = start; i < start + count; i++)
        {
            int d = t[i] - '0';
            if ((uint)d > 9) return false;
            value = value * 10 + d;
        }
        return true;
    }
}

/// <summary>The clock of the current scene.</summary>
public static class Clock
{
    public static DateTime Now => Scene.Current.Clock.Now;
}

/// <summary>
/// A window's clock: read once a frame, it moves with the frames' steps, so every read in a
/// frame agrees and a recording of the game needs no clock of its own. It is put right by the
/// wall clock whenever the two are more than <see cref="MostApart"/> apart (a stall, the
/// machine asleep, the system's time changed).
/// </summary>
public sealed class FrameClock : IClock
{
    public static readonly TimeSpan MostApart = TimeSpan.FromSeconds(2);
    readonly Func<DateTime> _wall;

    public FrameClock(Func<DateTime>? wall = null)
    {
        _wall = wall ?? (() => DateTime.Now);
        Now = _wall();
    }

    public DateTime Now { get; private set; }

    /// <summary>Moves the clock by a frame's step; before the frame runs.</summary>
    public void Advance(float step)
    {
        Now += TimeSpan.FromSeconds(step);
        var wall = _wall();
        if (wall - Now > MostApart || Now - wall > MostApart) Now = wall;
    }
}
