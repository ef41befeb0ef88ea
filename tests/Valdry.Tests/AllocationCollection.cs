namespace Valdry.Tests;

/// <summary>
/// Tests that count allocated bytes run alone, after the others: a collection forced by another test's
/// allocations moves this thread's byte count by up to one allocation quantum even when it allocated nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counting";
}
