/*
 * Records analytics events for the screen tests: On puts a fresh log in place of the game's
 * analytics service, so events sent before that call are missing from it.
 */
using Crewfall.Platform.Services;
using Crewfall.Tests.Game;

namespace Crewfall.Tests.Screens;

/// <summary>Keeps every analytics event of a run, written as "name" or "name:parameter=value".</summary>
internal sealed class EventLog : IAnalyticsService
{
    public List<string> Events { get; } = new();

    public void LogEvent(string name) => Events.Add(name);

    public void LogEvent(string name, string parameterName, string parameterValue) => Events.Add($"{name}:{parameterName}={parameterValue}");

    /// <summary>
    /// Compares whole entries, so an event logged with a parameter is not counted under its bare
    /// name.
    /// </summary>
    public int Count(string name) => Events.Count(e => e == name);

    public static EventLog On(GameFixture game)
    {
        var log = new EventLog();
        game.Scene.Services.Analytics = log;
        return log;
    }
}
