using Crewfall.Hosting;

namespace Crewfall.Autoplay;

/// <summary>Hands a headless game to the built-in player.</summary>
public static class HeadlessAutoplay
{
    /// <summary>Lets the built-in player drive the pointer from now on.</summary>
    public static AutoPlayer StartAutoplay(this HeadlessHost host, bool watchVideos, Persona persona = Persona.Careful, ulong seed = 1)
    {
        var player = new AutoPlayer(host.Scene, host.Game.Data.Map, watchVideos, persona, seed);
        host.Driver = player;
        return player;
    }
}
