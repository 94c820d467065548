using Crewfall.Autoplay;
using Crewfall.Hosting;
using System.Diagnostics;
using System.Globalization;
using Crewfall.Content;
using Crewfall.Platform.Storage;
using Crewfall.Platform.Offline;

namespace Crewfall.Bench;

/// <summary>
/// A long headless run with the built-in player (3,000,000 frames unless told otherwise), for
/// watching the files over time: every so often it prints the sizes of progress.db-wal and
/// events.db-wal, the events in the log and the events written per second, and at the end the
/// largest -wal sizes seen. Run it with
/// <c>dotnet run -c Release --project bench/Crewfall.Bench -- --long-run [frames] [data-dir]</c>.
/// </summary>
public static class LongRun
{
    const int ReportEveryFrames = 100_000;

    public static int Run(string[] args)
    {
        long frames = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 3_000_000;
        string folder = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(Path.GetTempPath(), "crewfall-long-run-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(folder);
        string progressWal = paths.ProgressDatabasePath + "-wal";
        string eventsPath = EventLog.PathIn(paths);
        Console.WriteLine($"long run: {frames} frames, files in {folder}");
        Console.WriteLine("     frames   seconds  progress-wal    events-wal    events  events/s   won  lost");

        long maxProgressWal = 0, maxEventsWal = 0, lastEvents = 0;
        var clock = Stopwatch.StartNew();
        double lastSeconds = 0;
        using (var host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = 1 }))
        {
            var player = host.StartAutoplay(watchVideos: false);
            for (long f = 1; f <= frames; f++)
            {
                host.StepFrames(1);
                if (f % 1000 == 0)
                {
                    maxProgressWal = Math.Max(maxProgressWal, SizeOf(progressWal));
                    maxEventsWal = Math.Max(maxEventsWal, SizeOf(eventsPath + "-wal"));
                }
                if (f % ReportEveryFrames != 0 && f != frames) continue;
                long events = CountEvents(host);
                double seconds = clock.Elapsed.TotalSeconds;
                double rate = (events - lastEvents) / Math.Max(1e-9, seconds - lastSeconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{f,11} {seconds,9:F1} {SizeOf(progressWal),13:N0} {SizeOf(eventsPath + "-wal"),13:N0} {events,9} {rate,9:F1} {player.Won,5} {player.Lost,5}"));
                lastEvents = events;
                lastSeconds = seconds;
            }
            Console.WriteLine(player.Summary);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"largest progress.db-wal {maxProgressWal:N0} bytes, largest events.db-wal {maxEventsWal:N0} bytes; after exit: progress.db-wal {SizeOf(progressWal):N0}, events.db-wal {SizeOf(eventsPath + "-wal"):N0}"));
        return 0;
    }

    static long CountEvents(HeadlessHost host)
    {
        var analytics = host.Scene.Services.Analytics as LocalAnalyticsService;
        if (analytics?.Log == null) return 0;
        analytics.Flush();
        return analytics.Log.Count();
    }

    static long SizeOf(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? file.Length : 0;
    }
}
