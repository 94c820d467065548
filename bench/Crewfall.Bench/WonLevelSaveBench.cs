using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// The save of a won level, as the game makes it when the player moves on: the gift points, the
/// next gift's hat, the coin total, the level number and the level index, all in one transaction
/// of the progress database on disk (WAL, synchronous=FULL), with the disk writer folding the
/// -wal file back after each save as in the game. Saves of won levels are seconds apart, so that
/// fold-back has ended before the next save comes: each iteration is one save, and waits for the
/// disk writer outside the measurement. The save waits for one disk sync, so its time is mostly
/// that sync's: on a shared virtual disk it varies with what else is writing. Goal: at most 2 ms median.
/// </summary>
[MedianColumn]
public class WonLevelSaveBench : IDisposable
{
    string _folder = "";
    SqliteKeyValueStore _store = null!;
    DiskWriter _writer = null!;
    int _won;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, "progress.db"));
        _writer = new DiskWriter();
        _store.Saved = GameHost.AfterSave(_store, _writer, null);
        var scene = new Scene(1);
        scene.Services.Store = _store;
        scene.MakeCurrent();
        // A played-in store: every hat and colour entry of a long run is there.
        for (int i = 0; i < 32; i++)
        {
            _store.SetInt("Hat" + i, i % 2);
            _store.SetInt("ColorSkin" + i, i % 3 == 0 ? 1 : 0);
        }
        _store.Save();
    }

    [Benchmark]
    public void SaveAWonLevel()
    {
        int won = ++_won;
        using (Prefs.Group())
        {
            PlayerOptions.SetPointUnlock(won * 20 % 120);
            PlayerOptions.SetIdHatUnlock(won % 13);
            PlayerOptions.SetCoin(won * 150);
            PlayerOptions.SetLevelOpen(won + 1);
            PlayerOptions.SetCurrentlevel(won % 60);
        }
    }

    [IterationCleanup]
    public void LetTheDiskWriterFinish() => _writer.Flush();

    [GlobalCleanup]
    public void Dispose()
    {
        _writer.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, true);
        GC.SuppressFinalize(this);
    }
}
