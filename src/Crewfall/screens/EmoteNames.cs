namespace Crewfall.Screens;

/// <summary>The pool names of the emotes, made once: an emote is picked at random while play goes on.</summary>
public static class EmoteNames
{
    public static readonly string[] Sad = ["Sad_0", "Sad_1"];
    public static readonly string[] Happy = ["Happy_0", "Happy_1", "Happy_2", "Happy_3", "Happy_4"];
}
