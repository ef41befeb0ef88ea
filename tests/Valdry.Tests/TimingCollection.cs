namespace Valdry.Tests;

/// <summary>
/// Tests whose point is a time limit (a transfer that must time out, a wait that must end) run alone, after the
/// others: a busy machine could otherwise stretch what they time and fail them for nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimingCollection
{
    public const string Name = "Timing";
}
