using Crewfall.Autoplay;
using Crewfall.Replay;
using Crewfall.Tests.Game;

namespace Crewfall.Tests.Replays;

/// <summary>A few levels of the built-in player's game, recorded once for the tests of a class.</summary>
public sealed class RecordedRun : IDisposable
{
    public RecordedRun()
    {
        using var game = GameFixture.Start();
        DataDirectory = game.Host.Game.Options.DataDirectory;
        game.Host.Game.Recorder!.LevelFinished += Levels.Add;
        game.Host.StartAutoplay(watchVideos: true, Persona.Careful, seed: 2);
        for (int i = 0; i < 200 && Levels.Count < 3; i++) game.Frames(60);
        Folder = Path.Combine(Path.GetTempPath(), "crewfall-replays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // The data files are copied with the recording, for the tests that play it from the command line.
        foreach (var file in Directory.GetFiles(DataDirectory)) File.Copy(file, Path.Combine(Folder, Path.GetFileName(file)));
        DataDirectory = Folder;
        First = Save(Levels[0], "first");
        Later = Save(Levels[^1], "later");
    }

    public List<LevelRecording> Levels { get; } = [];
    public string Folder { get; }
    public string DataDirectory { get; }
    /// <summary>The run's first level, and its last (after a lead-in), as files.</summary>
    public string First { get; }
    public string Later { get; }

    string Save(LevelRecording r, string name)
    {
        string path = Path.Combine(Folder, name + Crewfall.Platform.Replay.ReplayFile.Extension);
        LevelRecordingFile.Save(r, path);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
