namespace Valdry.Core;

/// <summary>What a run starts from: the level, the enemy layout seed, whether it went straight into the run, and
/// the progression record as the store held it before the game opened (empty for a fresh profile).</summary>
public sealed record ReplayHeader(int Level, int Seed, bool Play, string Progression);
