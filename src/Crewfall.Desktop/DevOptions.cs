using System.Globalization;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Desktop;

/// <summary>The kind of level a developer asks to start in.</summary>
public enum DevMode
{
    Normal,
    FreeKill,
    Dark,
    Boss,
    /// <summary>The boss fight the start screen offers on a timer, whose win opens the chest.</summary>
    Fight,
}

/// <summary>
/// Developer options: jump straight into a given moment of play, to look at the drawing without
/// playing there by hand. None of them is set for a player.
/// </summary>
public sealed record DevOptions
{
    /// <summary>The kind of level to build; null keeps the one the game chose.</summary>
    public DevMode? Mode { get; init; }
    /// <summary>0-based position in the level catalogue; null keeps the stored level.</summary>
    public int? Level { get; init; }
    /// <summary>Crewmates struck down after a second of play.</summary>
    public int Kill { get; init; }
    /// <summary>Builds the level but leaves the start panel up instead of pressing PLAY.</summary>
    public bool NoPlay { get; init; }
    /// <summary>Show one of the play screen's popups over the start panel.</summary>
    public Crewfall.Core.PopupName? Popup { get; init; }
    /// <summary>Where on the map (x, z) the impostor is put when play starts.</summary>
    public System.Numerics.Vector2? At { get; init; }
    /// <summary>The impostor's real blows strike every crewmate (in a boss fight, the boss) down, and the level is won.</summary>
    public bool Win { get; init; }
    /// <summary>How many times closer than in play the camera follows the impostor (1: as in play).</summary>
    public int Zoom { get; init; } = 1;

    public bool Any => Mode is not null || Level is not null || Kill > 0 || NoPlay || Popup is not null || At is not null || Win || Zoom > 1;

    public static LevelMode ToLevelMode(DevMode mode) => mode switch
    {
        DevMode.FreeKill => LevelMode.BONUS_1,
        DevMode.Dark => LevelMode.BONUS_2,
        DevMode.Boss or DevMode.Fight => LevelMode.BONUS_3,
        _ => LevelMode.NORMAL,
    };

    public static DevMode? ParseMode(string? text) => text switch
    {
        "normal" => DevMode.Normal,
        "free-kill" => DevMode.FreeKill,
        "dark" => DevMode.Dark,
        "boss" => DevMode.Boss,
        "fight" => DevMode.Fight,
        _ => null,
    };
}

/// <summary>
/// Carries out the developer options through the game's own controllers, once the game has
/// built its first level: rebuilds the level asked for, starts play, and a second into play
/// strikes the crewmates nearest the impostor down the way its blow does (without the blow
/// itself, and without ending the level when none is left).
/// </summary>
internal sealed class DevDirector(DevOptions options)
{
    /// <summary>Seconds of play before the strikes.</summary>
    public const float KillAfter = 1f;
    /// <summary>The reach given to markers when crewmates are struck: every crewmate on the mesh shows its marker.</summary>
    public const float WideReach = 500f;

    enum Stage { SetUp, Playing, Winning, Done }

    Stage _stage = options.Any ? Stage.SetUp : Stage.Done;
    double _playStart;

    public bool Finished => _stage == Stage.Done;

    /// <summary>Call after each frame of the game.</summary>
    public void AfterFrame(Scene scene)
    {
        if (_stage == Stage.Done) return;
        var game = GameControl.Instance;
        var ui = UiManager.Instance;
        if (game is null || ui is null) return;
        if (_stage == Stage.SetUp) SetUp(scene, game, ui);
        else if (_stage == Stage.Winning) NextBlow(game);
        else if (scene.Time.Time - _playStart >= KillAfter)
        {
            if (options.Kill > 0) Strike(game, ui, options.Kill);
            _stage = options.Win ? Stage.Winning : Stage.Done;
        }
    }

    /// <summary>
    /// Sends the impostor at the nearest living crewmate it can walk to whenever it is free, until
    /// the level is won (in a boss fight, at the boss, which stands still meanwhile). The crew look away meanwhile (no marker, no search for bodies), so that no
    /// body is found on the way: the shortcut is to the win, not to a found failure.
    /// </summary>
    static void NextBlow(GameControl game)
    {
        var impostor = ImposterControl.Instance;
        if (impostor is null || !game.m_checkPlay) return;
        if (game.m_levelMode == LevelMode.BONUS_3 && game.m_bossControl is { m_isDeath: false } boss)
        {
            // The boss stands still (no swing) while the impostor's blows bring it down.
            if (boss.m_checkActive && boss.m_state == BOSS_STATE.MOVE) boss.m_state = BOSS_STATE.IDLE;
            if (boss.m_checkActive && impostor.m_canAttack) boss.AskToStrike();
            return;
        }
        foreach (var c in game.m_listCrewmate)
            if (!c.m_checkDeath) c.m_checkActive = false;
        if (!impostor.m_canAttack) return;
        CrewmateControl? nearest = null;
        float best = float.MaxValue;
        foreach (var c in game.m_listCrewmate)
        {
            if (c.m_checkDeath || !c.SceneObject.ActiveInHierarchy) continue;
            float d = impostor.CalculatePathDistance(c.Transform.Position);
            if (d < best && d < Crewfall.Platform.Navigation.PathDistance.Unreachable) (best, nearest) = (d, c);
        }
        if (nearest is not null) impostor.OnAttack(nearest);
    }

    void SetUp(Scene scene, GameControl game, UiManager ui)
    {
        if (options.Mode is DevMode mode)
        {
            game.m_levelMode = DevOptions.ToLevelMode(mode);
            // The boss of the first boss level, as the level cycle would choose it.
            if (mode == DevMode.Boss && game.m_bossLevel <= 0) game.m_bossLevel = 2;
            // The offered fight, as its popup's FIGHT button builds it.
            game.m_fighBoss = mode == DevMode.Fight;
        }
        if (options.Level is int level)
        {
            int count = game.m_listLevel.Count;
            if (level >= count)
            {
                PlatformLog.Warning($"--dev-level {level}: the catalogue has {count} levels; building level {Math.Max(0, count - 1)}");
                level = Math.Max(0, count - 1);
            }
            game.m_currentLevel = level;
        }
        if (options.Zoom > 1 && CameraFollower.Instance is { } follower)
        {
            // Nearer along the same line of sight, so the characters fill the screen.
            var start = follower.m_startPos;
            follower.m_startPos = new System.Numerics.Vector3(start.X, start.Y / options.Zoom, start.Z / options.Zoom);
            follower.StartFollowMain();
        }
        if (options.Mode is not null || options.Level is not null)
        {
            game.CreateLevel();
            ui.OpenPanel("Start");
        }
        if (options.Popup is Crewfall.Core.PopupName popup)
        {
            Crewfall.Screens.UIManager.Instance.ShowPopup(popup);
            _stage = Stage.Done;
            return;
        }
        if (options.NoPlay)
        {
            _stage = Stage.Done;
            return;
        }
        ui.OnClickStart();
        if (options.At is System.Numerics.Vector2 at && ImposterControl.Instance is { } impostor)
        {
            impostor.m_navmeshAgent.Warp(new System.Numerics.Vector3(at.X, 0f, at.Y));
            CameraFollower.Instance?.StartFollowMain();
        }
        _playStart = scene.Time.Time;
        _stage = options.Kill > 0 || options.Win ? Stage.Playing : Stage.Done;
    }

    /// <summary>Strikes down the <paramref name="count"/> living crewmates nearest the impostor (so the bodies are in view).</summary>
    public static int Strike(GameControl game, UiManager ui, int count)
    {
        game.m_maxDistanceShowKill = WideReach;
        var alive = new List<CrewmateControl>();
        foreach (var c in game.m_listCrewmate)
            if (!c.m_checkDeath && c.SceneObject.ActiveInHierarchy) alive.Add(c);
        var impostor = ImposterControl.Instance;
        if (impostor is not null)
        {
            var at = impostor.Transform.Position;
            alive.Sort((a, b) => System.Numerics.Vector3.DistanceSquared(a.Transform.Position, at)
                .CompareTo(System.Numerics.Vector3.DistanceSquared(b.Transform.Position, at)));
        }
        int struck = Math.Min(count, alive.Count);
        for (int i = 0; i < struck; i++)
        {
            alive[i].m_checkDeath = true;
            alive[i].OnDeath();
            alive[i].OnSpawnGhost();
            game.m_numCrewmate--;
        }
        if (ui.m_ShowNumCrewmate is { } label) label.Value = game.m_numCrewmate.ToString(CultureInfo.InvariantCulture);
        if (struck < count) PlatformLog.Warning($"--dev-kill {count}: only {struck} crewmates were alive to strike");
        return struck;
    }
}
