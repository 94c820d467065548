using System.Numerics;
using System.Text;
using Crewfall.Characters;
using Crewfall.Content.Templates;
using Crewfall.Platform;
using Crewfall.Tests.Game;

namespace Crewfall.Tests.Ghosts;

/// <summary>The real game at a chosen level number, with the ghost in the pool and ways to kill and watch.</summary>
internal static class GhostFixture
{
    /// <summary>
    /// Starts the game with "LevelOpen" stored as <paramref name="levelOpen"/> (ghosts from 7 on) and
    /// "CheckGhost" as <paramref name="checkGhost"/> (1: the tutorial has been seen already).
    /// </summary>
    public static GameFixture Start(string levelsJson, int levelOpen = 8, int checkGhost = 0)
    {
        var game = GameFixture.Start(levelsJson, s =>
        {
            s.SetInt("LevelOpen", levelOpen);
            s.SetInt("CheckGhost", checkGhost);
        });
        var pool = game.Scene.Pool;
        if (!pool.HasTemplate("Ghost")) pool.Preload(GhostTemplate.Make(game.Host.Game.Data.Looks), "Ghost", 2);
        return game;
    }

    /// <summary>A catalogue of one level; each crewmate's plan is a list of (station, seconds).</summary>
    public static string Level(params (string station, float time)[][] plans)
    {
        var sb = new StringBuilder("{\"levels\":[{\"crewmates\":[");
        for (int c = 0; c < plans.Length; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"work\":[");
            for (int w = 0; w < plans[c].Length; w++)
            {
                if (w > 0) sb.Append(',');
                sb.Append(FormattableString.Invariant($"{{\"station\":\"{plans[c][w].station}\",\"time\":{plans[c][w].time}}}"));
            }
            sb.Append("]}");
        }
        return sb.Append("]}]}").ToString();
    }

    /// <summary>The impostor's blow lands on a crewmate: it dies and leaves a ghost where ghosts are enabled.</summary>
    public static GhostControl? Blow(GameFixture game, CrewmateControl crewmate)
    {
        int before = game.Game.m_listGhost.Count;
        crewmate.m_checkDeath = true;
        crewmate.OnDeath();
        crewmate.OnSpawnGhost();
        return game.Game.m_listGhost.Count > before ? game.Game.m_listGhost[^1] : null;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public static void Until(GameFixture game, Func<bool> done, float seconds, string what)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames && !done(); i++) game.Frames(1);
        if (!done()) throw new Xunit.Sdk.XunitException($"not within {seconds} s: {what}");
    }

    public static float Now(GameFixture game) => (float)game.Scene.Time.Time;

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Every material on the renderers of an object and its children.</summary>
    public static List<Material> MaterialsOf(SceneObject obj)
    {
        var renderers = new List<MeshRenderer>();
        obj.GetComponentsInChildren(renderers);
        return renderers.SelectMany(r => r.Materials).ToList();
    }
}
