using System.Numerics;
using Crewfall.Boss;
using Crewfall.Platform.Storage;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Boss;

/// <summary>A boss level reached through the level cycle, and the moves a player makes in it.</summary>
internal static class BossFight
{
    public const int Knife = 0;
    public const int Gun = 1;

    /// <summary>The normal level at position 10 has just been won: the cycle brings the first boss (boss level 2).</summary>
    public static GameFixture Start(int weapon = Knife, Action<IKeyValueStore>? prepare = null)
    {
        var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("CurrentLevel", 9);
            s.SetInt("LevelOpen", 10);
            s.SetInt("IdWeapon", weapon);
            prepare?.Invoke(s);
        });
        game.Game.OnClickNext();
        return game;
    }

    public static BossControl Boss(this GameFixture game) => game.Game.m_bossControl!;

    public static float Now(this GameFixture game) => (float)game.Scene.Time.Time;

    /// <summary>Presses start and waits until the boss has landed and chases.</summary>
    public static void PlayUntilLanded(this GameFixture game)
    {
        game.Play();
        game.Seconds(0.55f);
        Assert.True(game.Boss().m_checkActive);
    }

    public static Vector2 MarkerOnScreen(this GameFixture game) => game.ScreenOf(game.Boss().m_objectShowKill!.Transform.Position);

    public static void TapMarker(this GameFixture game) => game.Host.Tap(game.MarkerOnScreen());

    /// <summary>Puts the impostor on the floor at a point.</summary>
    public static Vector3 PlaceImpostor(this GameFixture game, Vector3 at)
    {
        Assert.True(game.Impostor.m_navmeshAgent.Warp(at));
        return game.Impostor.Transform.Position;
    }

    /// <summary>Steps until the boss begins a swing; the game time of that frame.</summary>
    public static float UntilSwing(this GameFixture game, float limit = 5f)
    {
        var animator = game.Boss().m_animator!;
        float end = game.Now() + limit;
        while (game.Now() < end)
        {
            game.Frames(1);
            if (animator.State.StartsWith("Attack_", StringComparison.Ordinal)) return game.Now();
        }
        throw new Xunit.Sdk.XunitException("the boss never swung");
    }

    /// <summary>Steps until <paramref name="until"/> seconds after <paramref name="from"/>.</summary>
    public static void StepTo(this GameFixture game, float from, float until)
    {
        while (game.Now() < from + until - 1e-4f) game.Frames(1);
    }

    /// <summary>Taps the boss's marker each time it shows while the impostor is free, until <paramref name="hits"/> blows have landed.</summary>
    /// <remarks>With <paramref name="keepAway"/> the impostor steps across the room whenever the boss comes within 4 units.</remarks>
    public static List<float> StrikeTimes(this GameFixture game, int hits, float limit = 40f, bool keepAway = false)
    {
        Vector3 near = new(0f, 0f, 2f), far = new(0f, 0f, 13f);
        var boss = game.Boss();
        var times = new List<float>();
        int health = boss.m_Health;
        float end = game.Now() + limit;
        while (times.Count < hits && game.Now() < end)
        {
            Assert.True(game.Game.m_checkPlay, "the boss struck the impostor down");
            if (keepAway && game.Impostor.m_canAttack && Vector3.Distance(boss.Transform.Position, game.Impostor.Transform.Position) < 4f)
            {
                Vector3 here = game.Impostor.Transform.Position;
                game.PlaceImpostor(Vector3.Distance(here, near) < Vector3.Distance(here, far) ? far : near);
            }
            if (boss.m_objectShowKill!.ActiveSelf && game.Impostor.m_canAttack) game.TapMarker();
            else game.Frames(1);
            if (boss.m_Health != health)
            {
                health = boss.m_Health;
                times.Add(game.Now());
            }
        }
        Assert.Equal(hits, times.Count);
        return times;
    }

    public static float BarFill(this BossControl boss) => boss.m_healthbar!.m_objectScale.Transform.LocalScale.X;
}
