namespace Valdry.Tuning;

/// <summary>Colour tier of an enemy theme; also the level the theme stands for (tier + 1).</summary>
public enum EnemyColorTier
{
    Red = 0,
    Green = 1,
    Blue = 2,
}
