using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// One frame of a busy level, through the real game on the headless host: a free-kill level with
/// fifteen crewmates running about in panic, and a normal level of eight working crewmates of
/// which four lie dead. Goal: at most 0.5 ms a frame and nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBench
{
    static readonly string[] Stations =
        ["Hall_Calibrate", "Cafeteria_Trash", "Cafeteria_Wires", "Hall_Download", "Storage_Fuel", "Storage_Trash", "Medbay_Samples", "Reactor_Manifold"];

    string _folder = "";
    HeadlessHost _panic = null!;
    HeadlessHost _work = null!;

    HeadlessHost? _host;

    // The controllers' instance slots belong to one scene at a time, so each case sets up only its own level.
    string PrepareData()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(_folder, "authored");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        // Eight crewmates whose long plans keep them walking and working for the whole run.
        File.WriteAllText(Path.Combine(data, "levels.json"), LongLevel());
        return data;
    }

    [GlobalSetup(Target = nameof(PanicFrame))]
    public void SetupPanic()
    {
        _panic = Start(PrepareData(), "panic");
        _host = _panic;
        var game = GameControl.Instance!;
        game.m_levelMode = LevelMode.BONUS_1;
        do game.CreateLevel(); while (game.m_listCrewmate.Count != 15);
        game.OnPlay();
        _panic.StepFrames(300);
        if (!game.m_checkPlay || game.m_listCrewmate.Count != 15) throw new InvalidOperationException("the free-kill level is not running");
    }

    [GlobalSetup(Target = nameof(WorkingFrame))]
    public void SetupWork()
    {
        _work = Start(PrepareData(), "work");
        _host = _work;
        var game = GameControl.Instance!;
        game.OnPlay();
        _work.StepFrames(120);
        for (int i = 0; i < 4; i++)
        {
            game.m_listCrewmate[i].m_checkDeath = true;
            game.m_listCrewmate[i].OnDeath();
        }
        // The living still search for the bodies every frame; no one is near enough to find them.
        game.m_maxDistanceShowKill = 0.01f;
        _work.StepFrames(300);
        if (!game.m_checkPlay) throw new InvalidOperationException("the working level stopped during warm-up");
    }

    /// <summary>Starts the game and runs its first frames, in which the first level is built.</summary>
    static HeadlessHost Start(string data, string name)
    {
        var host = HeadlessHost.Start(new GameOptions { DataDirectory = data, Paths = DataPaths.Under(Path.Combine(Path.GetDirectoryName(data)!, name)), Seed = 3 });
        host.StepFrames(2);
        return host;
    }

    static string LongLevel()
    {
        var sb = new StringBuilder("{\"levels\":[{\"crewmates\":[");
        for (int c = 0; c < 8; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"work\":[");
            for (int s = 0; s < 40; s++)
            {
                if (s > 0) sb.Append(',');
                string station = Stations[(c + s) % Stations.Length];
                sb.Append(CultureInfo.InvariantCulture, $"{{\"station\":\"{station}\",\"time\":20}}");
            }
            sb.Append("]}");
        }
        return sb.Append("]}]}").ToString();
    }

    [Benchmark]
    public void PanicFrame() => _panic.StepFrames(1);

    [Benchmark]
    public void WorkingFrame() => _work.StepFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
