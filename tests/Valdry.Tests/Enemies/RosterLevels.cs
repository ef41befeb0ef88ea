using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.Enemies;

/// <summary>What the director does to the enemy field before a reset: the level's theme, and its gameplay asset in
/// level two.</summary>
internal static class RosterLevels
{
    public static void UseLevel(this EnemyRoster roster, int level, LevelGameplay? gameplay)
    {
        roster.Field.theme = level >= 2 ? roster.LevelTwoTheme : roster.LevelOneTheme;
        roster.Field.gameplay = level >= 2 ? gameplay : null;
    }
}
