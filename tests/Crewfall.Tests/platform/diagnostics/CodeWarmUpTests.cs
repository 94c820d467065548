using Crewfall.Hosting;
using Crewfall.Content;
using Crewfall.Platform.Diagnostics;
using Xunit;

namespace Crewfall.Tests.Platform.Diagnostics;

/// <summary>The warm-up runs on threads of its own beside play: it must get through all of the game's code without an error, and end.</summary>
public class CodeWarmUpTests
{
    [Fact]
    public void CompilesTheWholeGameWithoutAnError()
    {
        int n = CodeWarmUp.Prepare(typeof(GameHost).Assembly);
        Assert.True(n > 1000, $"only {n} methods compiled");
    }

    [Fact]
    public async Task TheBackgroundWarmUpEnds()
    {
        int n = await CodeWarmUp.Start(typeof(GameHost).Assembly).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(n > 1000, $"only {n} methods compiled");
    }
}
