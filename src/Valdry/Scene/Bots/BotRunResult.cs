namespace Valdry.Scene.Bots;

/// <summary>One bot run of level one: the squad on reaching each tire (-1 where it never did), the bosses it met
/// and beat, where it fell (null when it won or ran out of time) and the coins it earned.</summary>
public sealed record BotRunResult(int Seed, int[] SoldiersAtTire, int BossesReached, int BossesDefeated, BotDeath? Death, int Coins, bool Won);
