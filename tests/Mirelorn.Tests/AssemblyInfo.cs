// Each test's game keeps its state in its own host, so test classes run side by side. The few that
// change what the whole process shares (the console, environment variables) or that time web replies
// against the wall clock run alone, in the "Alone" collection, after the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]

namespace Mirelorn.Tests;

/// <summary>Tests that redirect the console, change environment variables or time replies by the wall clock.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Alone";
}
