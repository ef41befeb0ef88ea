using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary>What <c>bench</c> was asked for: <see cref="Quick"/> takes a few frames of each case, to check that it
/// runs; the runs play by <see cref="Tuning"/>.</summary>
internal sealed record BenchOptions(bool Quick, GameTuning Tuning);
