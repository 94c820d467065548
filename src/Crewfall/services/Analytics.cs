using Crewfall.Platform;

namespace Crewfall.Services;

/// <summary>Logs the game's named events to the analytics service of the run, if there is one.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => Scene.Current.Services.Analytics?.LogEvent(name);

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Scene.Current.Services.Analytics?.LogEvent(name, parameterName, parameterValue);
}
