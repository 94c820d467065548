using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>What the disk writer tells those who wait on it: every job posted has run, or is under way.</summary>
public sealed class DiskWriterTests
{
    // A bound on waiting for the writer's thread, not a speed goal.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public void Flush_returns_once_every_job_posted_before_it_has_run_in_order()
    {
        using var writer = new DiskWriter();
        var ran = new List<int>();
        for (int i = 1; i <= 3; i++)
        {
            int job = i;
            writer.Post(() =>
            {
                Thread.SpinWait(10_000);
                lock (ran) ran.Add(job);
            });
        }
        writer.Flush();
        lock (ran) Assert.Equal([1, 2, 3], ran);
    }

    [Fact]
    public void WaitStarted_returns_once_the_last_job_posted_is_under_way_while_it_still_runs()
    {
        using var writer = new DiskWriter();
        using var release = new ManualResetEventSlim();
        bool first = false, ended = false;
        writer.Post(() => Volatile.Write(ref first, true));
        writer.Post(() =>
        {
            release.Wait(Limit);
            Volatile.Write(ref ended, true);
        });
        writer.WaitStarted();
        Assert.True(Volatile.Read(ref first));
        Assert.False(Volatile.Read(ref ended), "it waited for the job to end");

        release.Set();
        writer.Flush();
        Assert.True(Volatile.Read(ref ended));
    }
}
