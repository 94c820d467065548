using Crewfall.Platform;
using Crewfall.Platform.Diagnostics;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Diagnostics;

/// <summary>The developer's list of slow frames: past the warm-up, one line a slow frame, naming every phase of the step in order.</summary>
public class SlowFramesTests
{
    [Fact]
    public void ListsEachFrameOverTheBoundWithItsPhasesInOrder()
    {
        var scene = NewScene();
        var output = new StringWriter();
        // A bound of 0 lists every frame; the first two are the warm-up.
        var slow = new SlowFrames(0, output, warmUpFrames: 2);
        scene.PhaseClock = slow;
        for (int i = 0; i < 5; i++)
        {
            slow.BeginFrame();
            scene.Step(1f / 60f);
            slow.EndLogic();
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("slow frame 2: logic ", lines[0]);
        string[] order = ["before the step", "pointer", "first-frame", "update", "routines", "engine", "tweens", "dispatcher", "end-of-frame", "after the step"];
        int at = 0;
        foreach (var name in order)
        {
            int found = lines[2].IndexOf(name + " ", at, StringComparison.Ordinal);
            Assert.True(found >= at, $"'{name}' missing or out of order in: {lines[2]}");
            at = found + name.Length;
        }
    }

    [Fact]
    public void AFrameWithinTheBoundIsNotListed()
    {
        var scene = NewScene();
        var output = new StringWriter();
        var slow = new SlowFrames(10_000_000, output, warmUpFrames: 0);
        scene.PhaseClock = slow;
        slow.BeginFrame();
        scene.Step(1f / 60f);
        slow.EndLogic();
        Assert.Equal("", output.ToString());
    }
}
