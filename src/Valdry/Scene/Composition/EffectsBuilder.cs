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
    public static readonly Color KillDust = new(0.86f, 0.82f, 0.76f, 0.85f);

    private static ParticleEmitter Emitter(GameScene scene, SceneObject parent, string name, int capacity, float lifetime, float speed,
        float spread, float gravity, float startSize, float endSize, Color color)
    {
        var emitter = scene.CreateObject(name, parent).AddComponent<ParticleEmitter>();
        emitter.maxParticles = capacity;
        emitter.lifetime = lifetime;
        emitter.startSpeed = speed;
        emitter.spreadDegrees = spread;
        emitter.gravity = gravity;
        emitter.startSize = startSize;
        emitter.endSize = endSize;
        emitter.color = color;
        return emitter;
    }

    public static ShotEffects Build(GameScene scene, SceneObject? parent = null)
    {
        var effects = scene.CreateObject(ObjectName, parent).AddComponent<ShotEffects>();
        // Unlit white: tracers take the weapon's colour, and flashes and impacts glow in it.
        effects.material = Material.Glow("Shot", Color.White);
        effects.coinSprite = new Sprite("Coin", SpriteShape.Circle, Vector2.One);
        effects.coinMaterial = Material.Unlit("Coin", CoinGold);
        effects.sparks = Emitter(scene, effects.SceneObject, "Hit sparks", 256, 0.28f, 5.5f, 70f, 9.81f, 0.13f, 0.02f, Color.White);
        effects.puffs = Emitter(scene, effects.SceneObject, "Kill puffs", 160, 0.55f, 1.8f, 80f, -0.8f, 0.55f, 1.1f, KillDust);
        effects.Initialize();
        return effects;
    }
}
