using Crewfall.Hosting;
using Crewfall.Autoplay;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Replay;
using Crewfall.Screens;

namespace Crewfall.Playtest;

/// <summary>Where and how long the games of a playtest are played.</summary>
public sealed record PlaytestSettings
{
    /// <summary>The authored data the levels come from.</summary>
    public string DataDirectory { get; init; } = GameData.DefaultDirectory;
    /// <summary>That data already read, shared by every game (read from the folder for each game when null).</summary>
    public GameData? Data { get; init; }
    /// <summary>A folder of this worker's own; each game starts from a fresh save in it.</summary>
    public required string WorkFolder { get; init; }
    /// <summary>A level neither won nor lost within this many seconds of play is a timeout.</summary>
    public float TimeLimitSeconds { get; init; } = 300f;
    /// <summary>Where the replay of each game not won is kept, named after its game (<see cref="PlaytestJob.FileStem"/>); none kept when not given.</summary>
    public string? LostReplays { get; init; }
    /// <summary>Each game's replay is played back at once, to tell whether it comes to the same end.</summary>
    public bool CheckReplays { get; init; }
}

/// <summary>
/// The referee of one playtest game. It starts the game from a fresh save at the job's level (a
/// bonus level saved as the next one, as after the normal level before it was won), lets the
/// built-in player play (the player sees only the screen), and reads the game's own state to
/// tell how the level ended: won, a body found, the crew's work done, the boss's swing, or not
/// decided within the time limit. The game is recorded: its replay comes back with the result.
/// </summary>
public static class PlaytestGame
{
    const int Fps = 60;
    /// <summary>Seconds the player may take on the start screen before play begins.</summary>
    const float StartLimitSeconds = 60f;
    /// <summary>Seconds allowed after a win for the level-complete screen to pay out.</summary>
    const float PayoutLimitSeconds = 60f;

    public static PlaytestResult Play(PlaytestJob job, PlaytestSettings settings) => Play(job, settings, out _);

    /// <param name="replay">The game's level as recorded, up to the moment the referee decided (to the next start screen for a win).</param>
    public static PlaytestResult Play(PlaytestJob job, PlaytestSettings settings, out LevelRecording? replay)
    {
        string folder = Path.Combine(settings.WorkFolder, "game");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var paths = DataPaths.Under(folder);
        WriteFreshSave(paths, job.Index, job.Mode);
        // An error in the game's code is a defect the playtest reports, not something to play on through.
        using var host = HeadlessHost.Start(new GameOptions { DataDirectory = settings.DataDirectory, Data = settings.Data, Paths = paths, Seed = job.Seed, RethrowErrors = true, KeepReplays = false });
        int count = host.Game.Data.Levels.Levels.Count;
        if (job.Index < 0 || job.Index >= count)
            throw new ArgumentOutOfRangeException(nameof(job), $"level {job.Index + 1} is not in the catalogue of {count} levels");
        LevelRecording? played = null;
        host.Game.Recorder!.LevelFinished += r => played ??= r;
        var result = Referee(job, settings, host);
        replay = played ?? host.Game.Recorder.Current();
        return result;
    }

    static PlaytestResult Referee(PlaytestJob job, PlaytestSettings settings, HeadlessHost host)
    {
        host.StepFrames(2);
        var game = host.Game.Objects.Game;
        var ui = host.Game.Objects.Ui;
        if (game.m_levelMode != job.Mode)
            throw new InvalidOperationException($"level {job.Index + 1} is followed by {game.m_levelMode}, not {job.Mode}");
        host.StartAutoplay(watchVideos: false, job.Persona, job.Seed);

        var referee = new Watch(game, ui);
        int limit = (int)(StartLimitSeconds * Fps);
        for (int f = 0; f < limit && !game.m_checkPlay; f++) host.StepFrames(1);
        if (!game.m_checkPlay) return new PlaytestResult(job, PlaytestOutcome.Timeout, 0f, 0, 0, 0, 0);
        referee.PlayStarted();

        double playStart = host.Scene.Time.Time;
        double decided = -1;
        PlaytestOutcome? outcome = null;
        int playLimit = (int)(settings.TimeLimitSeconds * Fps);
        for (int f = 0; f < playLimit + 10 * Fps && outcome == null; f++)
        {
            host.StepFrames(1);
            referee.AfterFrame();
            if (decided < 0f && !game.m_checkPlay) decided = host.Scene.Time.Time;
            outcome = referee.Outcome(game.m_levelMode);
            // Undecided at the limit: a timeout, even if something is under way.
            if (outcome == null && decided < 0f && f >= playLimit) break;
        }
        float seconds = decided < 0 ? settings.TimeLimitSeconds : (float)(decided - playStart);
        var (kills, cleans) = referee.Bodies();
        if (outcome is null) return new PlaytestResult(job, PlaytestOutcome.Timeout, seconds, kills, cleans, referee.DoorUses, 0);
        if (outcome != PlaytestOutcome.Won) return new PlaytestResult(job, outcome.Value, seconds, kills, cleans, referee.DoorUses, 0);

        // The coins are paid on the level-complete screen; the next start screen shows the total.
        int payout = (int)(PayoutLimitSeconds * Fps);
        for (int f = 0; f < payout && !(ui.m_panelStart?.ActiveSelf ?? false); f++) host.StepFrames(1);
        return new PlaytestResult(job, PlaytestOutcome.Won, seconds, kills, cleans, referee.DoorUses, game.m_totalCoin);
    }

    /// <summary>
    /// A new player's save, moved on to the level: no coins, nothing bought, no tutorial seen. A
    /// bonus level is saved as the next level, as it is once the normal level before it is won,
    /// so the game starts with it; the whole game is then the recorded player's own input.
    /// </summary>
    static void WriteFreshSave(DataPaths paths, int index, LevelMode mode)
    {
        paths.EnsureCreated();
        using var store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath);
        store.SetInt(PlayerOptions.str_currentLevel, index);
        store.SetInt(PlayerOptions.str_LevelOpen, index + 1);
        if (mode != LevelMode.NORMAL) store.SetInt(PlayerOptions.str_LevelMode, (int)mode);
        store.Save();
    }

    /// <summary>Watches the game's state after every frame: bodies, cleaned bodies, the boss, the doors.</summary>
    sealed class Watch(GameControl game, UiManager ui)
    {
        int _kills, _cleans;
        bool _bossDead;
        bool[] _doorsOpen = [];

        public int DoorUses { get; private set; }

        public void PlayStarted() => _doorsOpen = DoorsOpen();

        bool[] DoorsOpen() => game.m_levelControl?.m_listDoor.Select(d => d.m_isOpen).ToArray() ?? [];

        public void AfterFrame()
        {
            // A door that changed since the last frame was opened or shut by a tap on its button.
            var doors = game.m_levelControl?.m_listDoor;
            if (doors != null)
                for (int i = 0; i < doors.Count && i < _doorsOpen.Length; i++)
                {
                    if (doors[i].m_isOpen == _doorsOpen[i]) continue;
                    _doorsOpen[i] = doors[i].m_isOpen;
                    DoorUses++;
                }

            int kills = 0, cleans = 0;
            foreach (var c in game.m_listCrewmate)
            {
                if (!c.m_checkDeath) continue;
                kills++;
                if (!c.m_animator.SceneObject.ActiveSelf) cleans++;
            }
            _kills = Math.Max(_kills, kills);
            _cleans = Math.Max(_cleans, cleans);
            if (game.m_bossControl is { m_isDeath: true }) _bossDead = true;
        }

        public PlaytestOutcome? Outcome(LevelMode mode)
        {
            if (Shown(ui.m_panelComplete) || Shown(ui.m_panelOpenChest)) return PlaytestOutcome.Won;
            if (Shown(ui.m_showFailByTask)) return PlaytestOutcome.Tasks;
            if (Shown(ui.m_showFailByFind)) return mode == LevelMode.BONUS_3 ? PlaytestOutcome.Boss : PlaytestOutcome.Found;
            return null;
        }

        public (int Kills, int Cleans) Bodies() => (_kills + (_bossDead ? 1 : 0), _cleans);

        static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
    }
}
