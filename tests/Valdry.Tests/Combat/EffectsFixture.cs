/*
 * Sets up one ShotEffects component in its own scene for the effects tests, with a known muzzle
 * point and a short way to fire along +Z.
 */
using System.Numerics;
using Valdry.Combat;
using Valdry.Platform;

namespace Valdry.Tests.Combat;

/// <summary>Shot effects with their coin pool in an empty scene, pools built.</summary>
internal sealed class EffectsFixture
{
    public static readonly Vector3 Muzzle = new(0.5f, 1.2f, 0.4f);

    public EffectsFixture(int capacity = 48)
    {
        // Scene is set by its initializer before this body runs. The materials, sprite and
        // capacity must be in place before Initialize, which builds the pools from them.
        Effects = Scene.CreateObject("effects").AddComponent<ShotEffects>();
        Effects.material = Material.Unlit("shot", Color.White);
        Effects.coinSprite = new Sprite("coin", SpriteShape.Circle, new Vector2(2f, 1f));
        Effects.coinMaterial = Material.Unlit("coin", Color.Yellow);
        Effects.capacity = capacity;
        Effects.Initialize();
    }

    public GameScene Scene { get; } = new();

    public ShotEffects Effects { get; }

    /// <summary>
    /// Not null here, because the constructor gives both the coin sprite and the coin material.
    /// </summary>
    public CoinFeedbackPool Coins => Effects.Coins!;

    /// <summary>A shot straight ahead from <see cref="Muzzle"/>.</summary>
    public void Shoot(float length, float now, bool hit = true, Color? colour = null) =>
        Effects.Emit(Muzzle, Muzzle + Vector3.UnitZ * length, colour ?? Color.Yellow, now, hit);
}
