namespace Valdry.Desktop.Soak;

/// <summary>A broken invariant: where it happened (run, level, the run's seed, the frame within the run) and what.</summary>
internal sealed record SoakFailure(int Run, int Level, int Seed, int Frame, string Problem)
{
    public override string ToString() => $"run {Run} (level {Level}, run seed {Seed}), frame {Frame}: {Problem}";
}
