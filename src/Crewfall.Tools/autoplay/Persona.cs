namespace Crewfall.Autoplay;

/// <summary>A way of playing; one player's average predicts people poorly, so a playtest plays each level in more than one way.</summary>
public enum Persona
{
    /// <summary>Waits until a victim is alone, and cleans every body away at once.</summary>
    Careful = 0,
    /// <summary>Strikes the nearest marker at once, and cleans a body only when someone comes near it.</summary>
    Rushing = 1,
    /// <summary>
    /// A first session: slow to react (half a second or more), strikes when no one it can see is
    /// close to the victim (it keeps no one in mind and reads no edge of the screen), cleans only
    /// when the body's marker shows and nobody is near, and never touches a door.
    /// </summary>
    Novice = 2,
}

public static class Personas
{
    public static readonly Persona[] All = [Persona.Careful, Persona.Rushing, Persona.Novice];

    public static string Name(Persona p) => p switch
    {
        Persona.Careful => "careful",
        Persona.Rushing => "rushing",
        Persona.Novice => "novice",
        _ => p.ToString().ToLowerInvariant(),
    };

    /// <summary>How quickly a player of the persona reacts to something new on the screen.</summary>
    public static Reaction ReactionOf(Persona p) => p == Persona.Novice ? Reaction.Novice : Reaction.Person;
}

/// <summary>
/// Seconds from something coming into sight until a player may react to it: at least
/// <see cref="Least"/>, plus a draw of up to (or, spread out exponentially, on average)
/// <see cref="Extra"/> more.
/// </summary>
public readonly record struct Reaction(float Least, float Extra, bool Even)
{
    /// <summary>No one reacts sooner than a fifth of a second after something appears, and on average a little later.</summary>
    public static readonly Reaction Person = new(Sightings.ReactionSeconds, Sightings.ExtraReactionSeconds, Even: false);
    /// <summary>A player new to the game: half a second to eight tenths.</summary>
    public static readonly Reaction Novice = new(0.5f, 0.3f, Even: true);
}
