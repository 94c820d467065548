using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform.Storage;
using Crewfall.Screens;

namespace Crewfall.Bench;

/// <summary>
/// A won level to the next one, as the player goes through it: the last crewmate falls, the
/// complete screen counts up and offers its choice, the coins are taken without a video, the next
/// level is built and started (the catalogue's bonus levels in their turn; a boss level is won at
/// once, as it has no crewmates). About five seconds of game (320 frames) per call. The Allocated column counts
/// every thread, the disk writer's save and the ad network's worker among them; the main thread's
/// share is what the stats line reports. Goal: that column going down, never up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelTransitionBench
{
    string _folder = "";
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(Path.Combine(_folder, "save"));
        paths.EnsureCreated();
        _host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = 3 });
        _host.StepFrames(60);
        // Two rounds first, so that every screen and routine has been made once; they must have won two levels.
        int before = PlayerOptions.GetLevelOpen();
        WinAndGoOn();
        WinAndGoOn();
        if (PlayerOptions.GetLevelOpen() != before + 2) throw new InvalidOperationException("the rounds did not win their levels");
    }

    [Benchmark]
    public void WinAndGoOn()
    {
        var game = GameControl.Instance!;
        var ui = UiManager.Instance!;
        ui.OnClickStart();
        _host.StepFrames(30);
        foreach (var crewmate in game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.CheckComplete();
        // The pause before the screen, and its count-up and choice.
        _host.StepFrames(90 + 130);
        CompleteControl.Instance!.OnClickSkipCoin();
        // The coins fly in, then the next level is built behind the start panel.
        _host.StepFrames(70);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
