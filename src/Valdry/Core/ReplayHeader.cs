namespace Valdry.Core;

/// <summary>What a run starts from: the level, the enemy layout seed, whether it went straight into the run, the
/// progression record as the store held it before the game opened (empty for a fresh profile) and the hash of the
/// tuning it played by (null for the tuning the game ships with, as in every recording made before tuning files).</summary>
public sealed record ReplayHeader(int Level, int Seed, bool Play, string Progression, string? Tuning = null);
