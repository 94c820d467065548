using Xunit;
using Crewfall.Autoplay;
using Crewfall.Hosting;
using Crewfall.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Crewfall.Tests.Game;

/// <summary>Each game keeps its own state: two games played at once on two threads play exactly as each does alone.</summary>
public sealed class SideBySideGamesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "crewfall-side-by-side-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    sealed record Outcome(string Summary, string Stored);

    /// <summary>A game played by the built-in player (videos and all) for a while, then closed: what it said and what it kept.</summary>
    Outcome Play(ulong seed, string name)
    {
        var paths = DataPaths.Under(Path.Combine(_folder, name));
        string summary;
        using (var host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = seed, RethrowErrors = true }))
        {
            var player = host.StartAutoplay(watchVideos: true, Persona.Careful, seed);
            host.StepFrames(3 * 60 * 60);
            summary = player.Summary;
        }
        return new Outcome(summary, StoredValues(paths.ProgressDatabasePath));
    }

    static string StoredValues(string database)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM entries ORDER BY key";
        using var rows = command.ExecuteReader();
        var lines = new List<string>();
        while (rows.Read()) lines.Add($"{rows.GetString(0)}={(rows.IsDBNull(1) ? "" : rows.GetInt32(1))}|{(rows.IsDBNull(2) ? "" : rows.GetString(2))}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void Two_games_played_at_once_on_two_threads_each_end_as_when_played_alone()
    {
        var first = Play(3, "first-alone");
        var second = Play(11, "second-alone");
        // Different seeds play different games, so a game that saw the other's state would show it.
        Assert.NotEqual(first, second);

        Outcome? firstTogether = null, secondTogether = null;
        Exception? failure = null;
        void Run(Action play)
        {
            try { play(); }
            catch (Exception e) { failure = e; }
        }
        var a = new Thread(() => Run(() => firstTogether = Play(3, "first-together")));
        var b = new Thread(() => Run(() => secondTogether = Play(11, "second-together")));
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        Assert.Null(failure);
        Assert.Equal(first, firstTogether);
        Assert.Equal(second, secondTogether);
    }
}
