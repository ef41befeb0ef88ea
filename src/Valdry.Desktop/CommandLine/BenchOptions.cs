using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary>What <c>bench</c> was asked for: <see cref="Quick"/> takes a few frames of each case, to check that it
/// runs; the runs play by <see cref="Tuning"/>; <see cref="Cases"/>, when not empty, names the only cases measured.
/// <see cref="Cold"/> is how the bench starts itself again to simulate one case in a fresh process.</summary>
internal sealed record BenchOptions(bool Quick, GameTuning Tuning, IReadOnlyList<string> Cases, string? Cold = null)
{
    public bool Includes(string name) => Cases.Count == 0 || Cases.Contains(name, StringComparer.OrdinalIgnoreCase);
}
