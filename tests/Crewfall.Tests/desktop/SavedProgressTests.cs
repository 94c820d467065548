using System.Diagnostics;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// What the saved progress looks like after the desktop program (run headless, as a child
/// process, with the built-in player) is killed, shares its folder with a second copy, or cannot
/// write its database.
/// </summary>
[Trait("Category", "Process")]
public sealed class SavedProgressTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    string DataDir => m_folder.Path;

    static ProcessStartInfo Autoplay(string dataDir, int frames = 20_000) =>
        DesktopProgramTests.Program(["--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir]);

    /// <summary>The stored entries, as the next start would find them.</summary>
    Dictionary<string, object> Stored()
    {
        string path = Path.Combine(DataDir, "progress.db");
        if (!File.Exists(path)) return [];
        using var raw = new RawDatabase(path);
        var entries = new Dictionary<string, object>(StringComparer.Ordinal);
        // Killed before its first start had made the table: nothing is saved yet.
        if (raw.Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'entries'") is 0L) return entries;
        foreach (string key in raw.Keys())
            entries[key] = raw.Scalar("SELECT coalesce(int_value, text_value) FROM entries WHERE key = $k", ("$k", key))!;
        return entries;
    }

    /// <summary>
    /// The stored progress is the state after some whole number of won levels, never part of one:
    /// the level number goes with the level index, and the coins and gift points are those of
    /// exactly the levels won (less what was bought with them). The built-in player takes the coins without videos, so a level
    /// played at index i pays 100 + 50 i and adds 20 gift points; after every fifth position a bonus
    /// level is played at the same index (and pays the same) before the index moves on.
    /// </summary>
    static void AssertWhole(Dictionary<string, object> s, string when)
    {
        string all = string.Join(", ", s.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"));
        long Get(string key) => s.TryGetValue(key, out object? v) ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (s.Count == 0) return;
        Assert.True(s.ContainsKey("LevelOpen") && s.ContainsKey("Hat0"), $"{when}: the first start is half saved: {all}");
        // The built-in player also shops between levels: what it bought is counted back into the coins.
        long Levels(long level) => 500 * level * (level + 1) / 2;
        long spent = Levels(Get("IdKnife")) + Levels(Get("IdGun")) + 500 * s.Keys.Count(k => k.StartsWith("ColorSkin", StringComparison.Ordinal));
        var state = (Index: Get("CurrentLevel"), Number: Get("LevelOpen"), Coins: Get("Coin") + spent);
        Assert.True(WholeStates().Contains(state), $"{when}: not the state after a whole number of won levels: {all}");
        // Before the first gift is offered the points only grow.
        long won = WholeStates().IndexOf(state);
        if (won < 5) Assert.True(Get("PointUnlock") == 20 * won, $"{when}: {Get("PointUnlock")} gift points after {won} won levels: {all}");
    }

    static List<(long Index, long Number, long Coins)> WholeStates()
    {
        var states = new List<(long, long, long)> { (0, 1, 0) };
        long coins = 0;
        for (long position = 1; position <= 40; position++)
        {
            long index = position - 1, pay = 100 + 50 * index;
            coins += pay;
            if (position % 5 == 0)
            {
                states.Add((index, position, coins));
                coins += pay;
            }
            states.Add((position, position + 1, coins));
        }
        return states;
    }

    [Fact]
    public void A_kill_right_after_any_save_of_the_first_levels_leaves_whole_levels_and_the_next_start_goes_on_from_there()
    {
        // Killed after its first save, then after its second, and so on, until three levels were
        // won: every save point of the start and of those levels, however many there are.
        const int limit = 200;
        for (int save = 1; ; save++)
        {
            Assert.True(save <= limit, $"three won levels took more than {limit} saves");
            foreach (string entry in Directory.EnumerateFileSystemEntries(DataDir)) DeleteEntry(entry);
            var info = Autoplay(DataDir);
            info.Environment[Crewfall.Desktop.Program.KillAfterSaveVariable] = save.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var killed = DesktopProgramTests.RunToEnd(info);
            Assert.True(killed.ExitCode != 0, $"save {save}: the program was not killed (exit {killed.ExitCode})");
            var found = Stored();
            AssertWhole(found, $"killed after save {save}");

            // The lock the killed copy held does not stop the next start, which keeps what was saved.
            var next = DesktopProgramTests.RunToEnd(DesktopProgramTests.Program(["--headless", "--frames", "5", "--data-dir", DataDir]));
            Assert.True(next.ExitCode == 0, $"save {save}: the next start failed: {next.Stderr}");
            Assert.Equal(found.GetValueOrDefault("CurrentLevel"), Stored().GetValueOrDefault("CurrentLevel"));
            Assert.Equal(found.GetValueOrDefault("Coin"), Stored().GetValueOrDefault("Coin"));
            if (Convert.ToInt64(found.GetValueOrDefault("CurrentLevel", 0L), System.Globalization.CultureInfo.InvariantCulture) >= 3) break;
        }
    }

    /// <summary>The boss fight is there to be had on the start screen of the second level, as a player who waited for it finds it.</summary>
    const string FightDue = "2026-01-01T11:00:00";

    void SeedFightDue()
    {
        using var store = Crewfall.Platform.Storage.SqliteKeyValueStore.Open(Path.Combine(DataDir, "progress.db"));
        store.SetInt("CurrentLevel", 1);
        store.SetInt("LevelOpen", 2);
        store.SetInt("Hat0", 1);
        store.SetString("DateTime", FightDue);
        store.SetInt("Minutes", 10);
        store.Save();
    }

    [Fact]
    public void A_kill_right_after_any_save_of_a_won_boss_fight_finds_its_chest_wholly_saved_or_not_at_all()
    {
        const int limit = 40;
        int kills = 0;
        for (int save = 1; ; save++)
        {
            Assert.True(save <= limit, $"the fight and its chest took more than {limit} saves");
            foreach (string entry in Directory.EnumerateFileSystemEntries(DataDir)) DeleteEntry(entry);
            SeedFightDue();
            var info = DesktopProgramTests.Program(["--headless", "--autoplay", "--autoplay-videos", "--frames", "60000", "--data-dir", DataDir]);
            info.Environment[Crewfall.Desktop.Program.KillAfterSaveVariable] = save.ToString(System.Globalization.CultureInfo.InvariantCulture);
            info.Environment[Crewfall.Platform.Offline.AdNetworkSettings.VideoSecondsVariable] = "2";
            var killed = DesktopProgramTests.RunToEnd(info);
            Assert.True(killed.ExitCode != 0, $"save {save}: the program was not killed (exit {killed.ExitCode}): {killed.Stdout}");
            kills++;
            var s = Stored();
            string all = string.Join(", ", s.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"));
            long Get(string key) => s.TryGetValue(key, out object? v) && v is long n ? n : 0;
            bool arrived = Get("BossLevel") == 1;
            bool rewarded = Get("Hat1") == 1;
            bool countdownRestarted = s.TryGetValue("DateTime", out object? due) && !Equals(due, FightDue);
            // The chest's arrival (the boss count, the next wait) and its reward are one save.
            Assert.True(arrived == rewarded && arrived == countdownRestarted, $"killed after save {save}: a torn chest: {all}");
            if (rewarded)
            {
                Assert.Equal(1, Get("Idhat"));
                break;
            }
        }
        output.WriteLine($"{kills} kills, one after each save up to the chest's, torn 0");
    }

    /// <summary>
    /// Moments spread over the built-in player's first levels (some 1,500 frames each): the
    /// start, play, the level-complete screen and the saves on their way to the disk.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(800)]
    [InlineData(1600)]
    [InlineData(2400)]
    [InlineData(3200)]
    [InlineData(4000)]
    [InlineData(4800)]
    public void A_kill_at_any_moment_of_play_leaves_whole_levels(int frame)
    {
        // Frames enough to go on well past the moment, should the kill not come.
        var info = Autoplay(DataDir, frame + 1000);
        info.Environment[Crewfall.Desktop.Program.KillAfterFrameVariable] = frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var killed = DesktopProgramTests.RunToEnd(info);
        Assert.True(killed.ExitCode != 0, $"frame {frame}: the program was not killed (exit {killed.ExitCode})");
        AssertWhole(Stored(), $"killed after frame {frame}");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_before_a_window_opens_and_the_first_ones_coins_stay()
    {
        using var first = Process.Start(Autoplay(DataDir, 1_000_000))!;
        first.StandardInput.Close();
        try
        {
            string lockFile = Path.Combine(DataDir, "crewfall.lock");
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                Assert.True(DateTime.UtcNow < deadline && !first.HasExited, "the first copy did not start");
                Thread.Sleep(20);
            }

            // Not headless and with no display: had it got as far as a window, it would fail otherwise.
            var second = DesktopProgramTests.Program(["--data-dir", DataDir]);
            second.Environment.Remove("DISPLAY");
            second.Environment.Remove("WAYLAND_DISPLAY");
            var run = DesktopProgramTests.RunToEnd(second);
            Assert.Equal(1, run.ExitCode);
            Assert.Equal($"crewfall: The data folder '{DataDir}' is in use by another running copy of the game (process {first.Id}); close it first.", run.Stderr.TrimEnd());
            Assert.False(first.HasExited, "the first copy must play on");
            while (!Started().Any())
            {
                Assert.True(DateTime.UtcNow < deadline && !first.HasExited, "the first copy did not get going");
                Thread.Sleep(20);
            }
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        AssertWhole(Stored(), "after the second copy was turned away");
        // The second copy wrote nothing into the first one's log either.
        Assert.Single(Started());
    }

    IEnumerable<string> Started()
    {
        string log = Path.Combine(DataDir, "state", "crewfall.log");
        return File.Exists(log) ? File.ReadAllLines(log).Where(l => l.Contains(" started: ", StringComparison.Ordinal)) : [];
    }

    static bool IsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    static string? RunUser => new[] { "/usr/sbin/runuser", "/sbin/runuser", "/usr/bin/runuser" }.FirstOrDefault(File.Exists);

    [Fact]
    public void A_read_only_progress_file_lets_the_game_play_on_and_says_once_why_nothing_is_saved()
    {
        if (OperatingSystem.IsWindows()) return;
        // A start that saves the first level number, then the file is made read-only.
        Assert.Equal(0, DesktopProgramTests.RunToEnd(DesktopProgramTests.Program(["--headless", "--frames", "5", "--data-dir", DataDir])).ExitCode);
        string db = Path.Combine(DataDir, "progress.db");
        var before = Stored();
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        ProcessStartInfo info;
        if (IsRoot)
        {
            // Root writes whatever the file mode says: the game runs as nobody instead, in a folder it owns.
            // Without runuser the same case is covered in-process by an injected failure (StorageFailureTests).
            if (RunUser is not { } runuser) return;
            Chown(DataDir, "nobody");
            info = DesktopProgramTests.Program(["--headless", "--autoplay", "--frames", "12000", "--data-dir", DataDir], runuser, ["-u", "nobody", "--"]);
        }
        else
        {
            info = Autoplay(DataDir, 12_000);
        }

        var run = DesktopProgramTests.RunToEnd(info);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var summary = System.Text.RegularExpressions.Regex.Match(run.Stdout, @"autoplay: won (\d+)");
        Assert.True(summary.Success && int.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 3,
            $"play did not go on past the first level-complete screen: {run.Stdout}");
        string log = File.ReadAllText(Path.Combine(DataDir, "state", "crewfall.log"));
        var errors = log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains("progress", StringComparison.OrdinalIgnoreCase)).ToArray();
        var told = Assert.Single(errors);
        Assert.Contains("can be read but not written", told, StringComparison.Ordinal);
        Assert.DoesNotContain("step routine", log, StringComparison.Ordinal);
        Assert.Equal(before, Stored());
    }

    /// <summary>
    /// The program as a user for whom file modes count: nobody when the tests run as root (root
    /// writes whatever the mode says), else the tests' own user. Null when root has no runuser.
    /// </summary>
    ProcessStartInfo? AsAUserFileModesHold(params string[] args)
    {
        if (!IsRoot) return DesktopProgramTests.Program(args);
        if (RunUser is not { } runuser) return null;
        Chown(DataDir, "nobody");
        return DesktopProgramTests.Program(args, runuser, ["-u", "nobody", "--"]);
    }

    string LogText() => File.Exists(LogPath) ? File.ReadAllText(LogPath) : "";

    string LogPath => Path.Combine(DataDir, "state", "crewfall.log");

    [Fact]
    public async Task Progress_made_while_the_database_was_read_only_is_saved_in_the_same_session_once_it_can_be_written_again()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, DesktopProgramTests.RunToEnd(DesktopProgramTests.Program(["--headless", "--frames", "5", "--data-dir", DataDir])).ExitCode);
        string db = Path.Combine(DataDir, "progress.db");
        var writable = File.GetUnixFileMode(db);
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (AsAUserFileModesHold("--headless", "--autoplay", "--frames", "3000000", "--data-dir", DataDir) is not { } info) return;

        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            // Moments picked by what the game says in its log, not by the clock.
            WaitForLog(p, "can be read but not written", "the game to find its database read-only");
            // Play goes on in memory while the file stays read-only; then the player fixes the mode.
            // A level after the first has ended (its replay is kept), so the first was won while the
            // file stayed read-only.
            WaitFor(p, () => Directory.Exists(ReplaysPath) && Directory.EnumerateFiles(ReplaysPath, "*-level-2.cfreplay").Any(),
                "a won level while the file was read-only");
            File.SetUnixFileMode(db, writable);
            WaitForLog(p, "Progress is being saved again.", "a save once the file was writable");
        }
        finally
        {
            // The game itself, not only runuser in front of it.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var stored = Stored();
        Assert.True(Convert.ToInt64(stored.GetValueOrDefault("CurrentLevel", 0L), System.Globalization.CultureInfo.InvariantCulture) >= 1, "no won level was saved");
        AssertWhole(stored, "after the database was writable again");
        string log = LogText();
        Assert.Single(log.Split('\n'), l => l.Contains("can be written again", StringComparison.Ordinal));
        Assert.Contains("crewfall: The progress database", await stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_side_file_left_read_only_by_a_run_on_a_read_only_database_is_mended_and_the_next_session_saves()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, DesktopProgramTests.RunToEnd(DesktopProgramTests.Program(["--headless", "--frames", "5", "--data-dir", DataDir])).ExitCode);
        string db = Path.Combine(DataDir, "progress.db");
        var writable = File.GetUnixFileMode(db);
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (AsAUserFileModesHold("--headless", "--autoplay", "--frames", "6000", "--data-dir", DataDir) is not { } readOnlyRun) return;
        Assert.Equal(0, DesktopProgramTests.RunToEnd(readOnlyRun).ExitCode);
        // SQLite gave its side file the database's mode.
        Assert.True(File.Exists(db + "-shm"));
        Assert.Equal(File.GetUnixFileMode(db), File.GetUnixFileMode(db + "-shm"));

        File.SetUnixFileMode(db, writable);
        var next = DesktopProgramTests.RunToEnd(AsAUserFileModesHold("--headless", "--autoplay", "--frames", "12000", "--data-dir", DataDir)!);
        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.True(Convert.ToInt64(Stored().GetValueOrDefault("CurrentLevel", 0L), System.Globalization.CultureInfo.InvariantCulture) >= 1, "the next session saved nothing");
        Assert.Contains($"side file '{db}-shm' was read-only", LogText(), StringComparison.Ordinal);
        Assert.DoesNotContain("can be written again", LogText(), StringComparison.Ordinal);
    }

    string ReplaysPath => Path.Combine(DataDir, "state", "replays");

    void WaitForLog(Process p, string text, string what) =>
        WaitFor(p, () => LogText().Contains(text, StringComparison.Ordinal), what);

    static void WaitFor(Process p, Func<bool> seen, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (!seen())
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, $"waited in vain for {what}");
            Thread.Sleep(20);
        }
    }

    static void Chown(string folder, string user)
    {
        using var chown = Process.Start(new ProcessStartInfo("chown", ["-R", user, folder]) { UseShellExecute = false })!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    static void DeleteEntry(string entry)
    {
        if (Directory.Exists(entry)) Directory.Delete(entry, true);
        else File.Delete(entry);
    }
}
