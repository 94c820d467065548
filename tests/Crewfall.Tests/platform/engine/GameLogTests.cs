/*
 * Checks that a log line finds the right log though its caller names none. The first test writes
 * through the static PlatformLog with a scene current on the thread, then with none, then from a
 * new thread started inside a PlatformLog.Use scope, and compares what a sink on the game's log
 * and one on the log beneath it heard. The second runs two headless hosts at once, each on its own
 * data folder, and reads back their log files.
 */
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Crewfall.Tests.Platform.Engine;

/// <summary>A log line reaches the log of the game it comes from, whichever thread writes it.</summary>
public sealed class GameLogTests
{
    [Fact]
    public void A_line_goes_to_the_log_of_the_scene_the_thread_runs_or_else_to_the_log_its_code_was_started_under()
    {
        var heard = new MemoryLogSink();
        PlatformLog.AddSink(heard);
        var game = new GameLog(PlatformLog.Started);
        var gameLines = new MemoryLogSink();
        game.AddSink(gameLines);

        var scene = new Scene { Log = game };
        PlatformLog.Info("from a frame");
        // Making the scene also made it current on this thread, which is how the line before
        // reached the game's log. Once it has left, the thread falls back to the log beneath, so
        // gameLines misses the next line.
        scene.LeaveCurrent();
        PlatformLog.Info("from outside the game");
        using (PlatformLog.Use(game))
        {
            var worker = new Thread(() => PlatformLog.Info("from the game's own thread"));
            worker.Start();
            worker.Join();
        }

        Assert.Equal(["from a frame", "from the game's own thread"], gameLines.Lines.Select(l => l.Message));
        // The log a game was started under hears all of it.
        Assert.Equal(["from a frame", "from outside the game", "from the game's own thread"], heard.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Two_games_started_at_once_on_two_threads_each_write_only_their_own_lines_to_their_own_file()
    {
        string root = Path.Combine(Path.GetTempPath(), "crewfall-logs-" + Guid.NewGuid().ToString("N"));
        var folders = new[] { Path.Combine(root, "first"), Path.Combine(root, "second") };
        try
        {
            var threads = folders.Select(folder => new Thread(() =>
            {
                using var host = HeadlessHost.Start(new GameOptions { Paths = DataPaths.Under(folder), RethrowErrors = true });
                host.StepFrames(30);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            for (int i = 0; i < 2; i++)
            {
                string log = File.ReadAllText(Path.Combine(folders[i], "state", FileLogSink.FileName));
                Assert.Contains($"started: data {folders[i]}", log, StringComparison.Ordinal);
                Assert.DoesNotContain(folders[1 - i], log, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Pooled connections can keep database files under root open, and an open file can
            // make the delete fail, so the pools are emptied first.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }
}
