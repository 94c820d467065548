using Crewfall.Hosting;
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// One frame of a busy level, through the real game on the headless host: a free-kill level with
/// fifteen crewmates running about in panic, a normal level of eight working crewmates of which four
/// lie dead, and crowded normal levels of 32 working crewmates, alone or with 16 bodies lying about.
/// Goal: at most 0.5 ms a frame (50 µs for the 32 with 16 bodies), nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelFrameBench
{
    internal static readonly string[] Stations =
        ["Hall_Calibrate", "Cafeteria_Trash", "Cafeteria_Wires", "Hall_Download", "Storage_Fuel", "Storage_Trash", "Medbay_Samples", "Reactor_Manifold"];

    // Every station of the map, so that a crowd spreads over all the rooms.
    static readonly string[] AllStations =
        ["Cafeteria_Trash", "Cafeteria_Wires", "Storage_Fuel", "Storage_Trash", "Reactor_Core", "Reactor_Manifold",
         "Medbay_Scan", "Medbay_Samples", "Electrical_Wires", "Electrical_Power", "Navigation_Course", "Navigation_Chart",
         "Engine_Fuel", "Engine_Align", "Admin_Card", "Admin_Upload", "Hall_Calibrate", "Hall_Download"];

    // Two corners of each room, half a metre in from the walls.
    static readonly Vector3[] BodySpots =
    [
        new(-9.5f, 0f, 25.5f), new(9.5f, 0f, 38.5f), new(-9.5f, 0f, -22.5f), new(9.5f, 0f, -11.5f),
        new(-30.5f, 0f, 0.5f), new(-17.5f, 0f, 13.5f), new(17.5f, 0f, 0.5f), new(30.5f, 0f, 13.5f),
        new(-30.5f, 0f, 25.5f), new(-17.5f, 0f, 38.5f), new(17.5f, 0f, 25.5f), new(30.5f, 0f, 38.5f),
        new(-30.5f, 0f, -22.5f), new(-17.5f, 0f, -11.5f), new(17.5f, 0f, -22.5f), new(30.5f, 0f, -11.5f),
    ];

    string _folder = "";
    HeadlessHost _panic = null!;
    HeadlessHost _work = null!;

    HeadlessHost? _host;

    // The controllers' instance slots belong to one scene at a time, so each case sets up only its own level.
    string PrepareData() => PrepareData(LongLevel(8, Stations, 1, 20));

    string PrepareData(string levels)
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(_folder, "authored");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        // Crewmates whose long plans keep them walking and working for the whole run.
        File.WriteAllText(Path.Combine(data, "levels.json"), levels);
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
        MakePlansEndless(game);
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

    [GlobalSetup(Target = nameof(Crowd32Frame))]
    public void SetupCrowd() => _host = StartCrowd(32, 0);

    [GlobalSetup(Target = nameof(Crowd32Bodies16Frame))]
    public void SetupCrowdWithBodies() => _host = StartCrowd(48, 16);

    /// <summary>
    /// A normal level of <paramref name="crewmates"/> working crewmates with short steps, so that they keep
    /// walking between rooms; once they have spread out, <paramref name="bodies"/> of them are killed and laid
    /// out over the rooms, and 32 stay alive. As in the eight-crewmate case the reach is made tiny so that no
    /// one finds a body; every living crewmate still looks for every body every frame.
    /// </summary>
    HeadlessHost StartCrowd(int crewmates, int bodies)
    {
        var host = Start(PrepareData(LongLevel(crewmates, AllStations, 7, 2)), "crowd");
        var game = GameControl.Instance!;
        MakePlansEndless(game);
        game.OnPlay();
        host.StepFrames(600);
        for (int i = 0; i < bodies; i++)
        {
            // Every third crewmate; it is laid in a corner of a room, where no one's way passes close by.
            var body = game.m_listCrewmate[(3 * i) % crewmates];
            body.m_checkDeath = true;
            body.OnDeath();
            body.Transform.Position = BodySpots[i % BodySpots.Length];
        }
        game.m_maxDistanceShowKill = 0.01f;
        host.StepFrames(300);
        int living = game.m_listCrewmate.Count(c => !c.m_checkDeath);
        if (!game.m_checkPlay || living != crewmates - bodies)
            throw new InvalidOperationException($"the crowded level is not running as set up: {living} alive");
        return host;
    }

    /// <summary>
    /// A measurement runs a million frames and more, far longer than any authored plan: each crewmate's plan
    /// repeats its steps many times over and the task bar can no longer fill, so that the level measured at
    /// the end is still the busy one it was at the start.
    /// </summary>
    static void MakePlansEndless(GameControl game)
    {
        const int Steps = 10_000;
        foreach (var crewmate in game.m_listCrewmate)
        {
            var plan = crewmate.m_listWork;
            var endless = new List<Work>(Steps);
            for (int i = 0; i < Steps; i++) endless.Add(plan[i % plan.Count]);
            crewmate.m_listWork = endless;
        }
        game.m_maxPoint = int.MaxValue;
    }

    /// <summary>Starts the game and runs its first frames, in which the first level is built.</summary>
    static HeadlessHost Start(string data, string name)
    {
        var host = HeadlessHost.Start(new GameOptions { DataDirectory = data, Paths = DataPaths.Under(Path.Combine(Path.GetDirectoryName(data)!, name)), Seed = 3 });
        host.StepFrames(2);
        return host;
    }

    /// <summary>A one-level catalogue: each crewmate works 40 steps of <paramref name="seconds"/> over <paramref name="stations"/>, starting <paramref name="stride"/> apart.</summary>
    internal static string LongLevel(int crewmates, string[] stations, int stride, int seconds)
    {
        var sb = new StringBuilder("{\"levels\":[{\"crewmates\":[");
        for (int c = 0; c < crewmates; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"work\":[");
            for (int s = 0; s < 40; s++)
            {
                if (s > 0) sb.Append(',');
                string station = stations[(c * stride + s) % stations.Length];
                sb.Append(CultureInfo.InvariantCulture, $"{{\"station\":\"{station}\",\"time\":{seconds}}}");
            }
            sb.Append("]}");
        }
        return sb.Append("]}]}").ToString();
    }

    [Benchmark]
    public void PanicFrame() => _panic.StepFrames(1);

    [Benchmark]
    public void WorkingFrame() => _work.StepFrames(1);

    [Benchmark]
    public void Crowd32Frame() => _host!.StepFrames(1);

    [Benchmark]
    public void Crowd32Bodies16Frame() => _host!.StepFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        // A level that stopped part way (a body found, the task bar full) would have measured idle frames.
        bool stopped = _host != null && GameControl.Instance is { m_checkPlay: false };
        _host?.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
        if (stopped) throw new InvalidOperationException("the level stopped during the measurement");
    }
}
