using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Presentation;

namespace Valdry.Scene.Templates;

/// <summary>
/// The gate as an editor would have made it: a framed see-through panel across its width with the value text
/// large and the subtitle under it, a glow on the ground in front, a floating weapon with its halo (weapon
/// gates), a reward ring and sparks. Built once at unit width, hidden, and copied and fitted for every gate.
/// </summary>
public static class GateTemplate
{
    public const string Name = "Gate template";

    public const float PostHeight = 3.5f;

    private const float PanelHeight = 3f;
    private const float Bar = 0.24f;
    private const float WeaponHeight = 4.7f;
    private const float RingSize = 2.4f;
    private const float WeaponSide = 0.22f;
    private const float ValueHeight = 1.9f;
    private const float SubtitleHeight = 2.98f;

    /// <summary>The subtitle's letters, as large as the narrow bonus-lane gates let the longest subtitle be.</summary>
    private const float SubtitleSize = 0.5f;
    private const float SubtitlePerWidth = 0.14f;

    /// <summary>On screen the subtitle grows toward this many pixels a line (capitals about 12 pixels tall)...</summary>
    private const float SubtitleScreenHeight = 16f;

    /// <summary>...within the panel's width, and down from the panel's top no further than the value's capitals.</summary>
    private const float SubtitleWidthShare = 0.92f;
    private const float SubtitleRoom = 0.92f;
    private const float RingLift = 0.04f;

    public static Gate Build(GameScene scene, SceneObject parent, CourseMaterials look)
    {
        var root = SceneBlocks.Empty(scene, Name, parent, Vector3.Zero);
        root.SetActive(false);
        var gate = root.AddComponent<Gate>();
        var presentation = root.AddComponent<GatePresentation>();
        gate.presentation = presentation;

        var visuals = SceneBlocks.Empty(scene, "Visuals", root, Vector3.Zero);
        gate.visuals = visuals;
        SceneBlocks.Solid(scene, "Post L", visuals, PrimitiveMesh.Cube, new Vector3(-0.5f, PostHeight * 0.5f, 0f), new Vector3(Bar, PostHeight, Bar), look.FrameMetal);
        SceneBlocks.Solid(scene, "Post R", visuals, PrimitiveMesh.Cube, new Vector3(0.5f, PostHeight * 0.5f, 0f), new Vector3(Bar, PostHeight, Bar), look.FrameMetal);
        SceneBlocks.Solid(scene, "Top bar", visuals, PrimitiveMesh.Cube, new Vector3(0f, PostHeight, 0f), new Vector3(1f + Bar, Bar, Bar), look.FrameMetal);
        presentation.frame = SceneBlocks.Solid(scene, "Panel", visuals, PrimitiveMesh.Cube, new Vector3(0f, PanelHeight * 0.5f + 0.25f, 0f),
            new Vector3(1f, PanelHeight, 0.05f), look.Add.Panel);

        // The subtitle sits at the top of the panel, over the value: the tire guarding the gate stands in front
        // of the panel's lower half as the squad comes up to it.
        var value = SceneBlocks.Empty(scene, "Value", visuals, new Vector3(0f, ValueHeight, -0.12f));
        presentation.valueRoot = value.Transform;
        gate.label = SceneBlocks.Label(scene, "Value text", value, Vector3.Zero, 1.25f);
        gate.subtitle = SceneBlocks.Label(scene, "Subtitle", visuals, new Vector3(0f, SubtitleHeight, -0.12f), SubtitleSize);
        gate.subtitle.minScreenHeight = SubtitleScreenHeight;
        gate.subtitle.maxHeight = SubtitleRoom;

        var glow = SceneBlocks.Solid(scene, "Glow", visuals, PrimitiveMesh.Plane, new Vector3(0f, 0.03f, -1f), new Vector3(1f, 1f, 1.5f), look.Add.Glow);
        glow.mesh = look.NeutralGlow;
        glow.alternates = [look.NegativeGlow, look.NeutralGlow, look.PositiveGlow];
        presentation.groundGlow = glow.Transform;
        presentation.glowRenderer = glow;

        var weapon = WeaponModel.Build(scene, "Weapon", visuals, new Vector3(0f, WeaponHeight, -0.1f), 1.6f, look);
        presentation.weaponPivot = weapon.Transform;
        var halo = SceneBlocks.Solid(scene, "Halo", visuals, PrimitiveMesh.Torus, new Vector3(0f, WeaponHeight, 0.15f), new Vector3(1.9f), look.Weapon.Burst);
        halo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        presentation.halo = halo.Transform;
        presentation.haloRenderer = halo;

        // A ring spreading on the road around the squad's feet: the bodies standing on it hide it, so it never
        // covers them, and it fades out as it spreads.
        var burst = SceneBlocks.Empty(scene, "Reward burst", root, new Vector3(0f, RingLift, -0.2f));
        var ring = SceneBlocks.Ground(scene, "Reward ring", burst, Vector3.Zero, SpriteShape.Ring, 1f, Color.White, look.Add.Burst);
        burst.SetActive(false);
        presentation.rewardBurst = burst.Transform;
        presentation.rewardRenderer = ring;

        var sparks = SceneBlocks.Empty(scene, "Sparks", root, new Vector3(0f, 2.2f, -0.2f));
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.maxParticles = 64;
        emitter.direction = new Vector3(0f, 0.7f, -1f);
        emitter.spreadDegrees = 50f;
        emitter.startSpeed = 4.5f;
        emitter.startSize = 0.2f;
        emitter.lifetime = 0.6f;
        presentation.gateVfx = emitter;
        return gate;
    }

    /// <summary>Fits a copy of the template to <paramref name="width"/> and dresses it for its kind.</summary>
    public static void Fit(Gate gate, float width, CourseMaterials look)
    {
        var visuals = gate.visuals!;
        var presentation = gate.presentation!;
        gate.width = width;
        Place(visuals.Find("Post L")!, x: -width * 0.5f);
        Place(visuals.Find("Post R")!, x: width * 0.5f);
        Widen(visuals.Find("Top bar")!, width + Bar);
        Widen(visuals.Find("Panel")!, width);
        Widen(visuals.Find("Glow")!, width * 0.92f);
        gate.subtitle!.fontSize = MathF.Min(SubtitleSize, width * SubtitlePerWidth);
        gate.subtitle.maxWidth = width * SubtitleWidthShare;
        var ring = (SpriteRenderer)presentation.rewardRenderer!;
        ring.size = new Vector2(MathF.Max(RingSize, width));

        var style = look.StyleOf(gate.kind);
        presentation.accent = style.Accent;
        presentation.frame!.sharedMaterial = style.Panel;
        presentation.glowRenderer!.sharedMaterial = style.Glow;
        presentation.rewardRenderer!.sharedMaterial = style.Burst;
        if (gate.kind == GateKind.Negative)
        {
            gate.negativeMaterial = look.NegativeFrame;
            gate.neutralMaterial = look.NeutralFrame;
            gate.positiveMaterial = look.PositiveFrame;
            gate.negativeColor = CourseMaterials.NegativeAccent;
            gate.positiveColor = CourseMaterials.PositiveAccent;
            presentation.negativeGlow = look.NegativeGlow;
            presentation.neutralGlow = look.NeutralGlow;
            presentation.positiveGlow = look.PositiveGlow;
        }

        if (gate.kind == GateKind.Weapon)
        {
            // Toward the lane's inner side, out of the column of the guarding tire's number and weapon.
            Place(presentation.weaponPivot!.SceneObject, x: width * WeaponSide);
            Place(presentation.halo!.SceneObject, x: width * WeaponSide);
        }
        else
        {
            // Only weapon gates float a weapon; the others drop the pivot and halo altogether.
            presentation.weaponPivot!.SceneObject.SetActive(false);
            presentation.halo!.SceneObject.SetActive(false);
            presentation.weaponPivot = null;
            presentation.halo = null;
            presentation.haloRenderer = null;
        }
    }

    private static void Place(SceneObject part, float x)
    {
        var position = part.Transform.LocalPosition;
        part.Transform.LocalPosition = position with { X = x };
    }

    private static void Widen(SceneObject part, float width)
    {
        var scale = part.Transform.LocalScale;
        part.Transform.LocalScale = scale with { X = width };
    }
}
