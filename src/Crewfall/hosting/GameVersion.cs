namespace Crewfall.Hosting;

/// <summary>The game's version, and a stamp of the very build that runs.</summary>
public static class GameVersion
{
    public const string Text = "0.1.0";

    /// <summary>Differs between any two builds of the game's code (the engine's and the game's).</summary>
    public static string Build { get; } =
        typeof(GameVersion).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12] + "-"
        + typeof(Platform.Scene).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
