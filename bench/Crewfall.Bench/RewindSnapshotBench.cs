using Crewfall.Hosting;
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Crewfall.Characters;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// One rewind snapshot of a normal level of eight crewmates and four ghosts, with the window of
/// snapshots already full, so that each snapshot writes over the oldest. Goal: nothing allocated.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RewindSnapshotBench
{
    string _folder = "";
    HeadlessHost _host = null!;
    GameControl _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(_folder, "authored");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(data, "levels.json"), EightCrewmates());
        _host = HeadlessHost.Start(new GameOptions { DataDirectory = data, Paths = DataPaths.Under(Path.Combine(_folder, "save")), Seed = 3 });
        _host.StepFrames(2);
        _game = GameControl.Instance!;
        _game.OnPlay();
        _host.StepFrames(60);
        for (int i = 0; i < 4; i++)
        {
            var ghost = Pool.Spawn("Ghost", new Vector3(2f * i, 0f, 0f), Quaternion.Identity)?.GetComponent<GhostControl>();
            if (ghost == null) throw new InvalidOperationException("no ghost in the pool");
            _game.m_listGhost.Add(ghost);
        }
        if (_game.m_listCrewmate.Count != 8 || !_game.m_checkPlay) throw new InvalidOperationException("the level is not running");
        // Past the window: from now on every snapshot takes the place of the oldest; one pass
        // through the window gives every snapshot its four ghost records.
        _game.m_timeRewind = _game.m_tuning.Rewind.WindowSeconds + 1f;
        for (int i = 0; i < 2 * _game.m_saveInfo.Count; i++) _game.BackUp();
    }

    static string EightCrewmates()
    {
        var sb = new StringBuilder("{\"levels\":[{\"crewmates\":[");
        for (int c = 0; c < 8; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append(CultureInfo.InvariantCulture, $"{{\"work\":[{{\"station\":\"Cafeteria_Wires\",\"time\":60}}]}}");
        }
        return sb.Append("]}]}").ToString();
    }

    [Benchmark]
    public void BackUp() => _game.BackUp();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
