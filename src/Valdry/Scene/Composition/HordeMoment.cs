using Valdry.Meta;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Scene.Composition;

/// <summary>
/// The heaviest moment of the game, for measuring and looking at: level two with a full squad of 64 against the
/// whole horde, with the boss on the lane. It plays on a record of its own, so opening it never unlocks level two
/// in the player's saved one. Larger hordes than the game's own measure how the game grows with the crowd.
/// </summary>
public static class HordeMoment
{
    public const string Name = "horde";

    /// <param name="enemies">A horde of that many standard enemies in place of the tuning's.</param>
    public static GameEntry Open(GameScene scene, GameTuning? tuning = null, int? enemies = null)
    {
        var game = GameEntry.Open(scene, new RunStart(Play: true, Level: 2)
        {
            Assembly = RunOptions.Game with { Tuning = tuning ?? GameTuning.Defaults, HordeSize = enemies },
            Progression = new PrefsProgressionStore(new MemorySettingsStore(), PrefsProgressionStore.Key),
            Unlock = true,
            Seed = 1,
        }, Name);
        game.Run.Army.Add(game.Run.Settings.maxSoldiers - 1, 0f);
        game.Run.Enemies!.Field.PresentBoss(0.25f);
        return game;
    }
}
