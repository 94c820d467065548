namespace Crewfall.Autoplay;

/// <summary>A way of playing; one player's average predicts people poorly, so a playtest plays each level in more than one way.</summary>
public enum Persona
{
    /// <summary>Waits until a victim is alone, and cleans every body away at once.</summary>
    Careful = 0,
    /// <summary>Strikes the nearest marker at once, and cleans a body only when someone comes near it.</summary>
    Rushing = 1,
}

public static class Personas
{
    public static readonly Persona[] All = [Persona.Careful, Persona.Rushing];

    public static string Name(Persona p) => p switch
    {
        Persona.Careful => "careful",
        Persona.Rushing => "rushing",
        _ => p.ToString().ToLowerInvariant(),
    };
}
