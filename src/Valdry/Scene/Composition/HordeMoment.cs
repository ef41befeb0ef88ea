using Valdry.Meta;
using Valdry.Platform;

namespace Valdry.Scene.Composition;

/// <summary>
/// The heaviest moment of the game, for measuring and looking at: level two with a full squad of 64 against the
/// whole horde, with the boss on the lane. It plays on a record of its own, so opening it never unlocks level two
/// in the player's saved one.
/// </summary>
public static class HordeMoment
{
    public const string Name = "horde";

    public static GameEntry Open(GameScene scene)
    {
        var game = GameEntry.Open(scene, new SceneStart(), Name);
        var director = game.Run.Director;
        director.SetProgressionStore(new PrefsProgressionStore(new MemorySettingsStore(), PrefsProgressionStore.Key));
        director.Progression!.CompleteLevel(1);
        director.SelectLevel(2);
        game.Run.Enemies!.Field.SeedOverride = 1;
        director.Restart();
        game.Run.Army.Add(game.Run.Settings.maxSoldiers - 1, 0f);
        game.Run.Enemies.Field.PresentBoss(0.25f);
        return game;
    }
}
