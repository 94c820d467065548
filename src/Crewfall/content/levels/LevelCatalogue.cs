namespace Crewfall.Content.Levels;

/// <summary>
/// The normal levels in play order (the first is level 1). Bonus levels are not listed here: the
/// game puts one after every fifth level. Load the authored catalogue with <see cref="LevelCatalogueLoader"/>.
/// </summary>
public sealed record LevelCatalogue(IReadOnlyList<LevelData> Levels);

/// <summary>One level: the crewmates it starts with, each with the plan it works through.</summary>
public sealed record LevelData(IReadOnlyList<CrewmateData> Crewmates)
{
    /// <summary>
    /// The task points the crew earns by finishing every step of every plan: the task bar is full,
    /// and the crew wins, when its points reach this.
    /// </summary>
    public int TotalPoints => Crewmates.Sum(c => c.Work.Sum(w => w.Point));
}

/// <summary>A crewmate's plan: the steps it walks to and works through, in order; at least one.</summary>
public sealed record CrewmateData(IReadOnlyList<WorkData> Work);

/// <summary>
/// One step of a plan: walk to <paramref name="Station"/>, work there <paramref name="Time"/> seconds,
/// then add <paramref name="Point"/> task points to the crew's task bar.
/// </summary>
public sealed record WorkData(string Station, float Time, int Point = LevelCatalogueLoader.DefaultPoint);
