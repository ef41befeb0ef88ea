using Valdry.Tuning;

namespace Valdry.Desktop.Soak;

/// <summary>How one run ended: <see cref="RunState.Victory"/>, <see cref="RunState.Failed"/>, or still going at the
/// run-time cap.</summary>
internal sealed record SoakRunResult(RunState End, bool Capped, int Frames, float RunSeconds, int Bosses, int PeakSquad, int CoinsBefore, int CoinsAfter, int Purchases);
