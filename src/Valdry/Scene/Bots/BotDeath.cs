namespace Valdry.Scene.Bots;

/// <summary>Where a squad fell: after the last tire it reached (-1 before the first), or fighting a boss (1 to 4;
/// 0 when it fell on the lane).</summary>
public readonly record struct BotDeath(int AfterTire, int Boss, float Progression);
