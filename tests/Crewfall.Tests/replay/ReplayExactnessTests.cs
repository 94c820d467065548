using Crewfall.Autoplay;
using Crewfall.Replay;
using Crewfall.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Crewfall.Tests.Replays;

public class ReplayExactnessTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_of_a_long_session_with_the_built_in_player_plays_back_to_the_same_end()
    {
        using var game = GameFixture.Start();
        var finished = new List<LevelRecording>();
        var dumps = new Dictionary<int, string>();
        game.Host.Game.Recorder!.LevelFinished += finished.Add;
        game.Host.Game.Recorder!.FrameDump = (f, d) => { if (f % 50 == 0 || f < 5) dumps[f] = d; };
        var player = game.Host.StartAutoplay(watchVideos: true);
        for (int i = 0; i < 400 && finished.Count < 12; i++) game.Frames(60);
        output.WriteLine(player.Summary);
        Assert.True(finished.Count >= 6, $"only {finished.Count} levels were played");
        var failures = new List<string>();
        foreach (var recording in finished)
        {
            var mine = new Dictionary<int, string>();
            using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = game.Host.Game.Options.DataDirectory });
            playback.FrameDump = (f, d) => { if (dumps.ContainsKey(f)) mine[f] = d; };
            playback.PlayToEnd();
            string line = $"{recording.Label} ({recording.LeadFrames} lead-in, {recording.LevelFrames} frames, {recording.Frames.Length} bytes): "
                + (playback.EndMatches ? "same" : $"differs at {playback.FirstDifference}");
            output.WriteLine(line);
            if (playback.FirstDifference is { } diff && failures.Count == 0)
            {
                int f = mine.Keys.Where(x => x >= diff.RunFrame).DefaultIfEmpty(-1).Min();
                if (f > 0)
                {
                    var a = dumps[f].Split('\n'); var b = mine[f].Split('\n');
                    string label = "";
                    for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
                    {
                        if (a[i].StartsWith("--")) label = a[i];
                        if (a[i] != b[i]) output.WriteLine($"  run frame {f} {label} recorded {a[i]} played {b[i]}");
                    }
                }
            }
            if (!playback.EndMatches) failures.Add(line);
        }
        Assert.Empty(failures);
    }
}
