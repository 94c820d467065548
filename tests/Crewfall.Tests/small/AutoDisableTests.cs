/*
 * Spawns a pooled effect that carries an AutoDisable and checks when it goes inactive. Each test
 * starts a game, preloads the template, spawns it and then steps time in amounts that fall just
 * short of or just past the two-second wait. GameFixture.Start leaves the start panel showing, and
 * that panel makes an effect with a positive time go at once, so tests of the countdown call Play
 * first.
 */
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Small;

public class AutoDisableTests
{
    /// <summary>
    /// Preload and Spawn must use the same name, as the pool finds the template by it.
    /// </summary>
    const string Name = "TestEffect";

    /// <summary>Puts a template with an <see cref="AutoDisable"/> into the pool.</summary>
    static void PreloadEffect(GameFixture game, float time, bool despawn)
    {
        var prefab = new Prefab(Name, () =>
        {
            var obj = new SceneObject(Name);
            var auto = obj.AddComponent<AutoDisable>();
            auto._time = time;
            auto.m_isDespawn = despawn;
            return obj;
        });
        // The single preloaded copy is the one that later spawns are expected to hand back.
        game.Scene.Pool.Preload(prefab, Name, 1);
    }

    static SceneObject Spawn(GameFixture game) => game.Scene.Pool.Spawn(Name, System.Numerics.Vector3.Zero)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_spawned_during_play_goes_after_its_time(bool despawn)
    {
        using var game = GameFixture.Start();
        game.Play();
        PreloadEffect(game, 2f, despawn);
        var fx = Spawn(game);
        // 1.9 s is short of the 2 s wait; the further 0.15 s makes 2.05 s and passes it.
        game.Seconds(1.9f);
        Assert.True(fx.ActiveSelf);
        game.Seconds(0.15f);
        Assert.False(fx.ActiveSelf);
        // With despawn the effect returns to the pool; without it the effect is only switched off
        // and still counts as spawned.
        Assert.Equal(!despawn, game.Scene.Pool.IsSpawned(fx));
    }

    [Fact]
    public void An_effect_spawned_while_the_start_panel_shows_goes_at_once()
    {
        using var game = GameFixture.Start();
        Assert.True(game.Ui.m_panelStart!.ActiveInHierarchy);
        PreloadEffect(game, 2f, despawn: true);
        var fx = Spawn(game);
        // No frame runs after Spawn, so the effect must already have gone within that call.
        Assert.False(fx.ActiveSelf);
        Assert.False(game.Scene.Pool.IsSpawned(fx));
        // Back in the pool: the next spawn gets the same copy again.
        Assert.Same(fx, Spawn(game));
    }

    [Fact]
    public void Showing_the_start_panel_cuts_a_running_wait_short()
    {
        using var game = GameFixture.Start();
        game.Play();
        PreloadEffect(game, 2f, despawn: true);
        var fx = Spawn(game);
        game.Seconds(0.5f);
        Assert.True(fx.ActiveSelf);
        game.Ui.OpenPanel("Start");
        // Only about 0.5 s of the 2 s has passed, so the panel, not the timer, must be what ends
        // the wait.
        game.Frames(1);
        Assert.False(fx.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void With_no_time_the_effect_stays(float time)
    {
        using var game = GameFixture.Start();
        // Play is not called, so this also shows that a time of zero or less wins over the start
        // panel rule.
        PreloadEffect(game, time, despawn: true);
        var fx = Spawn(game);
        game.Seconds(3f);
        Assert.True(fx.ActiveSelf);
        Assert.True(game.Scene.Pool.IsSpawned(fx));
    }

    [Fact]
    public void A_respawned_effect_gets_a_fresh_countdown()
    {
        using var game = GameFixture.Start();
        game.Play();
        PreloadEffect(game, 2f, despawn: true);
        var fx = Spawn(game);
        game.Seconds(2.1f);
        Assert.False(fx.ActiveSelf);
        Assert.Same(fx, Spawn(game));
        // 1.5 s into the second life it must still show; 0.6 s more makes 2.1 s, past a full new
        // wait.
        game.Seconds(1.5f);
        Assert.True(fx.ActiveSelf);
        game.Seconds(0.6f);
        Assert.False(fx.ActiveSelf);
    }
}
