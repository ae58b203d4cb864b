namespace Errata.Game.Tests;

/// Test classes that count the bytes their frames allocate run in this collection: after the
/// parallel ones, alone. Every world steps its physics under one lock, and a thread's first wait
/// on a lock held by another test's world allocates.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedAllocations
{
    public const string Name = "counted allocations";
}
