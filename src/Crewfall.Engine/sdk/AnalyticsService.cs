namespace Crewfall.Platform.Services;

/// <summary>Named events of what the player does.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string parameterValue);
}

/// <summary>The social network, initialised once at start without callbacks.</summary>
public interface ISocialSdk
{
    void Initialize();
}
