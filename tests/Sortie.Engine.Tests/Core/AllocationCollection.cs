namespace Sortie.Engine.Tests.Core;

/// <summary>
/// Tests that count the bytes a thread allocates run alone: a collection set off by another thread's
/// allocations charges part of this thread's allocation buffer to it, so the count is only exact in a quiet process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
