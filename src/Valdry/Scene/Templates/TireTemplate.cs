using System.Numerics;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Presentation;

namespace Valdry.Scene.Templates;

/// <summary>
/// The tire obstacle as an editor would have made it: three black tires stacked on the lane, its hit points in
/// large white digits on the front, a floating weapon over weapon tires, a burst ring and sparks for hits and
/// for its fall. Built once, hidden, and copied for every tire of the course.
/// </summary>
public static class TireTemplate
{
    public const string Name = "Tire template";

    /// <summary>Outer diameter of a tire; the box the soldiers shoot is a little wider.</summary>
    public const float Diameter = 2.6f;

    public const float StackHeight = 2.25f;

    private const int Tires = 3;
    private const float FlashSize = 2.6f;

    public static TireObstacle Build(GameScene scene, SceneObject parent, CourseMaterials look)
    {
        var root = SceneBlocks.Empty(scene, Name, parent, Vector3.Zero);
        root.SetActive(false);
        var tire = root.AddComponent<TireObstacle>();
        var hitbox = root.AddComponent<BoxCollider>();
        hitbox.center = new Vector3(0f, StackHeight * 0.5f, 0f);
        hitbox.size = new Vector3(Diameter + 0.2f, StackHeight, Diameter + 0.2f);
        tire.hitbox = hitbox;

        var visuals = SceneBlocks.Empty(scene, "Visuals", root, Vector3.Zero);
        tire.visuals = visuals;
        var ringHeight = StackHeight / Tires;
        for (var i = 0; i < Tires; i++)
        {
            // A torus's tube is 0.3 of its size across; this scale makes each tire ringHeight tall.
            SceneBlocks.Solid(scene, "Tire " + (i + 1), visuals, PrimitiveMesh.Torus,
                new Vector3(0f, ringHeight * (i + 0.5f), 0f), new Vector3(Diameter, ringHeight / 0.3f, Diameter), look.Rubber);
        }

        // A soft spot on the road stands the stack on it; it goes with the stack when the stack falls.
        SceneBlocks.Shadow(scene, visuals, Diameter * 1.3f);
        SceneBlocks.Solid(scene, "Hub", visuals, PrimitiveMesh.Cylinder, new Vector3(0f, StackHeight * 0.5f - 0.05f, 0f),
            new Vector3(Diameter * 0.55f, StackHeight - 0.1f, Diameter * 0.55f), look.Hub);

        // Hits light a soft glow on the face the shots strike, not a tire: under steady fire the flash never lets
        // go, and a lit tire read as some other, cream-coloured object. The glow is clear at rest; a hit's tint
        // (the accent, clear, taken toward opaque white) shows it and fades it out again.
        var flash = SceneBlocks.Empty(scene, "Hit flash", visuals, new Vector3(0f, StackHeight * 0.6f, -Diameter * 0.5f - 0.7f))
            .AddComponent<SpriteRenderer>();
        flash.shape = SpriteShape.Glow;
        flash.size = new Vector2(FlashSize, FlashSize);
        flash.sharedMaterial = Material.Glow("Tire flash", Color.Clear);

        var value = SceneBlocks.Empty(scene, "Health", visuals, new Vector3(0f, StackHeight * 0.55f, -Diameter * 0.5f - 0.15f));
        var label = SceneBlocks.Label(scene, "Health text", value, Vector3.Zero, 1.05f);
        // Kept to the stack's face: a five-digit number drawn wider would spill over the squad pressed against it.
        label.maxWidth = Diameter * 0.9f;
        tire.label = label;

        // Low on the stack and toward the lane's outer edge: seen from behind, the gate this tire guards shows its
        // value and its own floating weapon straight above the stack, and the two must not pile up in one column.
        var weapon = WeaponModel.Build(scene, "Weapon indicator", root, new Vector3(-0.6f, StackHeight + 0.5f, 0f), 1.45f, look);
        tire.weaponIndicator = weapon.Transform;

        // The presentation scales the burst object from 0.35 to 1.45; the ring inside sets its size. It spreads
        // on the road where the stack stood and fades, so it never hides the squad running up to it.
        var burst = SceneBlocks.Empty(scene, "Burst", root, new Vector3(0f, 0.04f, 0f));
        var ring = SceneBlocks.Ground(scene, "Burst ring", burst, Vector3.Zero, SpriteShape.Ring, Diameter * 1.3f, Color.White, look.Tire.Burst);
        burst.SetActive(false);

        var sparks = SceneBlocks.Empty(scene, "Sparks", root, new Vector3(0f, StackHeight * 0.6f, -Diameter * 0.5f));
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.maxParticles = 48;
        emitter.direction = new Vector3(0f, 0.6f, -1f);
        emitter.spreadDegrees = 55f;
        emitter.startSpeed = 5f;
        emitter.startSize = 0.22f;
        emitter.lifetime = 0.55f;

        var presentation = root.AddComponent<GatePresentation>();
        presentation.valueRoot = value.Transform;
        presentation.frame = flash;
        presentation.accent = look.Tire.Accent.WithAlpha(0f);
        presentation.rewardBurst = burst.Transform;
        presentation.rewardRenderer = ring;
        presentation.gateVfx = emitter;
        tire.presentation = presentation;
        return tire;
    }
}
