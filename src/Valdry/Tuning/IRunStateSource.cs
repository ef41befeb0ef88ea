namespace Valdry.Tuning;

/// <summary>Whoever owns the run's state machine, as presentation below the director sees it.</summary>
public interface IRunStateSource
{
    RunState State { get; }

    /// <summary>Bosses beaten in this run, 0 to 4.</summary>
    int CompletedBosses { get; }
}
