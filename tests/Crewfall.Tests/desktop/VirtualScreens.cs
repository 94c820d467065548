using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// Tests that start a virtual X screen (xvfb-run -a, directly or through a publish that paints
/// its pictures on one) run one at a time: two that start at the same moment can pick the same
/// free screen number, and the second screen then fails to start.
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualScreens
{
    public const string Name = "virtual X screens";
}
