namespace Crewfall.Desktop;

/// <summary>The window or its drawing could not be set up; the message says why, for the player.</summary>
public sealed class WindowException(string message) : Exception(message);
