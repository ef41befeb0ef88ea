using System.Numerics;
using Valdry.Combat;
using Valdry.Platform;

namespace Valdry.Scene.Composition;

/// <summary>
/// Puts the shot effects and their coin pop-ups into a scene, pools built, ready for the combat's first shot.
/// Build after the main camera, so that the coins copy its rotation.
/// </summary>
public static class EffectsBuilder
{
    public const string ObjectName = "Shot effects";

    public static readonly Color CoinGold = new(1f, 0.76f, 0.12f);

    public static ShotEffects Build(GameScene scene, SceneObject? parent = null)
    {
        var effects = scene.CreateObject(ObjectName, parent).AddComponent<ShotEffects>();
        // Unlit white: tracers take the weapon's colour, and flashes and impacts glow in it.
        effects.material = Material.Glow("Shot", Color.White);
        effects.coinSprite = new Sprite("Coin", SpriteShape.Circle, Vector2.One);
        effects.coinMaterial = Material.Unlit("Coin", CoinGold);
        effects.Initialize();
        return effects;
    }
}
