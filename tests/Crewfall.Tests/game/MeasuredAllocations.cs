using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>
/// Tests that count the bytes a game's frames allocate on their thread run alone, after the
/// others: the runtime's compiler, thread pool and collector are the whole process's, and with
/// a hundred games stepping beside them a frame now and then paid a few kilobytes for work that
/// was not its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAllocations
{
    public const string Name = "Measured allocations";
}
