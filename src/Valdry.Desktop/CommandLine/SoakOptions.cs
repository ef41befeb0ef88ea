using Valdry.Tuning;

namespace Valdry.Desktop.CommandLine;

/// <summary>What the soak plays: how many runs, from which seed (null: from the clock), in which data folder
/// (null: a temporary one), by which tuning.</summary>
internal sealed record SoakOptions(int Runs, int? Seed, string? DataDirectory, GameTuning Tuning);
