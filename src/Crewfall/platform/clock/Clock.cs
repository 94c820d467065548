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

    public static bool TryParse(string? text, out DateTime moment) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);
}

/// <summary>The clock of the current scene.</summary>
public static class Clock
{
    public static DateTime Now => Scene.Current.Clock.Now;
}
