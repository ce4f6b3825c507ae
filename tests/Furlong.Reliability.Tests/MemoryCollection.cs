namespace Furlong.Reliability.Tests;

/// <summary>
/// Tests that weigh the managed heap run alone: the heap is the whole process's, and tests running
/// beside them would put their own garbage on the scales.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryCollection
{
    public const string Name = "memory";
}
