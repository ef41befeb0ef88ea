using System.Numerics;
using Valdry.Army;
using Valdry.Enemies;
using Valdry.Platform;
using Valdry.Tuning;

namespace Valdry.Scene.Templates;

/// <summary>
/// Builds the bodies enemies are cloned from, articulated like the soldiers and posed by the same driver: a squat,
/// broad creature with pointed ears for standard enemies, and a taller, heavier horned brute for mini-bosses and
/// the boss. The theme's material goes on the skin parts (the melee's model parts); eyes, teeth and horns keep
/// their own. Cubes and cones only, so that a hundred bodies stay cheap to draw.
/// </summary>
public static class EnemyTemplate
{
    public const string HealthLabelName = "Health text";
    public const string RigName = "Rig";

    /// <summary>The armour a boss puts on from its second, third and fourth arrival: each one reads as the
    /// strongest yet.</summary>
    public static readonly string[] BossArmourNames = ["Armour 2", "Armour 3", "Armour 4"];

    private static readonly Color EyeColor = new(1f, 0.86f, 0.2f);
    private static readonly Color ToothColor = new(0.96f, 0.93f, 0.82f);
    private static readonly Color HornColor = new(0.2f, 0.16f, 0.14f);

    // Left out while the body is a few dozen pixels tall: each is a speck there, and a far horde is mostly these.
    private static readonly HashSet<string> SmallParts =
        ["Snout", "Eye.L", "Eye.R", "Teeth", "Ear.L", "Ear.R", "Horn.L", "Horn.R", "Spike", "Fist.L", "Fist.R", "Foot.L", "Foot.R"];

    // Top of the head above the neck joint, in the rig's units.
    private const float HeadTop = 0.33f;

    /// <summary>Builds a hidden template under <paramref name="parent"/>; clone it with Instantiate.</summary>
    public static EnemyMelee Build(GameScene scene, SceneObject? parent, EnemyArchetypeConfig config, Material skin, bool horned, string name)
    {
        var boss = config.IsBoss;
        var eyes = Material.Unlit("Enemy eyes", EyeColor);
        var teeth = new Material("Enemy teeth", ToothColor);
        var horn = new Material("Enemy horns", HornColor);
        var parts = new List<Renderer>();

        var root = scene.CreateObject(name, parent);
        root.SetActive(false);
        root.Transform.LocalScale = Vector3.One * config.scale;

        SceneBlocks.Shadow(scene, root, horned ? 1.9f : 2f);

        // The rig carries the silhouette: the pose driver moves and turns it but never scales it.
        var rig = Joint(scene, RigName, root, Vector3.Zero);
        rig.Transform.LocalScale = horned ? new Vector3(1.2f, 1.05f, 1.15f) : new Vector3(1.3f, 0.78f, 1.25f);
        var pelvis = Joint(scene, "Pelvis", rig, new Vector3(0f, SoldierPoseDriver.PelvisHeight, 0f));
        Skin(scene, parts, "Hips", pelvis, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.24f, 0.32f), skin);

        var (hipL, kneeL) = Leg(scene, parts, pelvis, "L", -1f, skin);
        var (hipR, kneeR) = Leg(scene, parts, pelvis, "R", 1f, skin);

        var spine = Joint(scene, "Spine", pelvis, SoldierPoseDriver.SpineOffset);
        Skin(scene, parts, "Belly", spine, new Vector3(0f, 0.22f, 0.04f), new Vector3(0.6f, 0.5f, 0.44f), skin);
        Skin(scene, parts, "Chest", spine, new Vector3(0f, 0.48f, -0.02f), new Vector3(horned ? 0.74f : 0.62f, 0.28f, 0.4f), skin);

        var neck = Joint(scene, "Neck", spine, SoldierPoseDriver.NeckOffset);
        Skin(scene, parts, "Head", neck, new Vector3(0f, 0.15f, 0.03f), new Vector3(0.46f, 0.36f, 0.4f), skin);
        Skin(scene, parts, "Snout", neck, new Vector3(0f, 0.08f, 0.25f), new Vector3(0.26f, 0.16f, 0.12f), skin);
        Part(scene, "Eye.L", neck, PrimitiveMesh.Cube, new Vector3(-0.11f, 0.22f, 0.23f), new Vector3(0.08f, 0.06f, 0.02f), eyes);
        Part(scene, "Eye.R", neck, PrimitiveMesh.Cube, new Vector3(0.11f, 0.22f, 0.23f), new Vector3(0.08f, 0.06f, 0.02f), eyes);
        Part(scene, "Teeth", neck, PrimitiveMesh.Cube, new Vector3(0f, 0.0f, 0.3f), new Vector3(0.2f, 0.04f, 0.03f), teeth);
        if (horned)
        {
            Part(scene, "Horn.L", neck, PrimitiveMesh.Cone, new Vector3(-0.2f, 0.42f, 0f), new Vector3(0.13f, 0.34f, 0.13f), horn, Roll(28f));
            Part(scene, "Horn.R", neck, PrimitiveMesh.Cone, new Vector3(0.2f, 0.42f, 0f), new Vector3(0.13f, 0.34f, 0.13f), horn, Roll(-28f));
            Part(scene, "Spike", spine, PrimitiveMesh.Cone, new Vector3(0f, 0.5f, -0.26f), new Vector3(0.16f, 0.3f, 0.16f), horn, Pitch(-60f));
        }
        else
        {
            Skin(scene, parts, "Ear.L", neck, PrimitiveMesh.Cone, new Vector3(-0.27f, 0.3f, 0f), new Vector3(0.14f, 0.26f, 0.1f), skin, Roll(55f));
            Skin(scene, parts, "Ear.R", neck, PrimitiveMesh.Cone, new Vector3(0.27f, 0.3f, 0f), new Vector3(0.14f, 0.26f, 0.1f), skin, Roll(-55f));
        }

        var (shoulderL, elbowL) = Arm(scene, parts, spine, "L", -1f, skin, horned);
        var (shoulderR, elbowR) = Arm(scene, parts, spine, "R", 1f, skin, horned);
        var (standIn, speck) = StandIns(scene, parts, pelvis, skin, horned);

        if (boss)
        {
            BossArmour(scene, spine, neck, horn, eyes);
        }

        // A wave of standard enemies would be a column of equal numbers: only the heavy ones tell their health,
        // the boss's the largest on the screen.
        TextLabel? label = null;
        if (horned)
        {
            label = SceneBlocks.Label(scene, HealthLabelName, root, new Vector3(0f, boss ? 2.9f : 2.55f, 0f), boss ? 0.8f : 0.5f);
            label.stepAside = true;
            label.priority = boss ? 2 : 1;
            label.minScreenHeight = boss ? 56f : 26f;
        }

        var (body, _) = new BodyJoints(rig, pelvis, spine, neck, shoulderL, elbowL, shoulderR, elbowR, hipL, kneeL, hipR, kneeR)
            .Animate(root);

        MarkLevels(root, rig.Transform.LocalScale.Y, standIn, speck);

        var melee = root.AddComponent<EnemyMelee>();
        melee.body = body;
        melee.config = config;
        melee.healthLabel = label;
        melee.modelRenderers = parts;
        return melee;
    }

    private static void MarkLevels(SceneObject root, float rigHeight, MeshRenderer standIn, MeshRenderer speck)
    {
        var levels = root.AddComponent<DetailLevels>();
        levels.height = (SoldierPoseDriver.PelvisHeight + SoldierPoseDriver.SpineOffset.Y + SoldierPoseDriver.NeckOffset.Y + HeadTop) * rigHeight;
        levels.hasStandIn = true;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.detailOf = levels;
            renderer.shownAt = renderer == standIn ? DetailLevel.StandIn
                : renderer == speck ? DetailLevel.Speck
                : SmallParts.Contains(renderer.SceneObject.Name) ? DetailLevel.Full
                : DetailLevel.Full | DetailLevel.Plain;
        }
    }

    /// <summary>What the body is drawn as while it is small on screen, each one instance in place of a dozen parts
    /// and in the skin's colour: three boxes in one mesh where the legs, the trunk with the arms and the head are, and
    /// one box around them all for a body a few pixels tall. They hang from the pelvis, so they turn and drop with the
    /// pose.</summary>
    private static (MeshRenderer StandIn, MeshRenderer Speck) StandIns(GameScene scene, List<Renderer> parts, SceneObject pelvis, Material skin, bool horned)
    {
        var ground = SoldierPoseDriver.HipOffsetR.Y - SoldierPoseDriver.Thigh - SoldierPoseDriver.Shin;
        var hipsTop = 0.12f;
        var spine = SoldierPoseDriver.SpineOffset.Y;
        var neck = spine + SoldierPoseDriver.NeckOffset.Y;
        var top = neck + HeadTop;
        var trunkWidth = horned ? 0.86f : 0.7f;
        var standIn = Part(scene, "Stand-in", pelvis, PrimitiveMesh.Cube, Vector3.Zero, Vector3.One, skin);
        standIn.mesh = BoxMesh.Build(horned ? "Horned stand-in" : "Stand-in",
        [
            (new Vector3(0f, (ground + hipsTop) * 0.5f, 0.02f), new Vector3(0.46f, hipsTop - ground, 0.3f)),
            (new Vector3(0f, spine + 0.3f, 0.02f), new Vector3(trunkWidth, 0.65f, 0.44f)),
            (new Vector3(0f, neck + 0.15f, 0.03f), new Vector3(0.46f, 0.36f, 0.4f)),
        ]);
        // As wide as the trunk and the legs look together from afar.
        var speck = Part(scene, "Speck", pelvis, PrimitiveMesh.Cube, new Vector3(0f, (ground + top) * 0.5f, 0.02f),
            new Vector3(trunkWidth * 0.8f, top - ground, 0.4f), skin);
        parts.Add(standIn);
        parts.Add(speck);
        return (standIn, speck);
    }

    private static void BossArmour(GameScene scene, SceneObject spine, SceneObject neck, Material plate, Material glow)
    {
        var pauldrons = Joint(scene, BossArmourNames[0], spine, Vector3.Zero);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(scene, "Pauldron", pauldrons, PrimitiveMesh.Cube, new Vector3(0.46f * side, 0.6f, -0.02f), new Vector3(0.3f, 0.16f, 0.4f), plate);
            Part(scene, "Pauldron spike", pauldrons, PrimitiveMesh.Cone, new Vector3(0.5f * side, 0.8f, -0.02f), new Vector3(0.12f, 0.3f, 0.12f), plate,
                Roll(-20f * side));
        }

        var ridge = Joint(scene, BossArmourNames[1], spine, Vector3.Zero);
        for (var i = 0; i < 3; i++)
        {
            Part(scene, "Ridge spike", ridge, PrimitiveMesh.Cone, new Vector3(0f, 0.12f + 0.2f * i, -0.3f), new Vector3(0.14f, 0.34f, 0.14f), plate,
                Pitch(-75f));
        }

        Part(scene, "Chest plate", ridge, PrimitiveMesh.Cube, new Vector3(0f, 0.36f, 0.22f), new Vector3(0.5f, 0.3f, 0.06f), plate);

        var crown = Joint(scene, BossArmourNames[2], neck, Vector3.Zero);
        for (var i = 0; i < 5; i++)
        {
            var angle = (i - 2) * 24f;
            Part(scene, "Crown spike", crown, PrimitiveMesh.Cone, new Vector3((i - 2) * 0.1f, 0.4f, 0.12f - MathF.Abs(i - 2) * 0.05f),
                new Vector3(0.08f, 0.26f, 0.08f), plate, Roll(-angle));
        }

        Part(scene, "Core", crown, PrimitiveMesh.Cube, new Vector3(0f, 0.15f, 0.26f), new Vector3(0.12f, 0.12f, 0.04f), glow);
        pauldrons.SetActive(false);
        ridge.SetActive(false);
        crown.SetActive(false);
    }

    private static (SceneObject hip, SceneObject knee) Leg(GameScene scene, List<Renderer> parts, SceneObject pelvis, string side, float sign, Material skin)
    {
        var offset = SoldierPoseDriver.HipOffsetR with { X = SoldierPoseDriver.HipOffsetR.X * sign * 1.3f };
        var hip = Joint(scene, "Hip." + side, pelvis, offset);
        Skin(scene, parts, "Thigh." + side, hip, new Vector3(0f, -SoldierPoseDriver.Thigh * 0.5f, 0f), new Vector3(0.24f, SoldierPoseDriver.Thigh + 0.04f, 0.26f), skin);
        var knee = Joint(scene, "Knee." + side, hip, new Vector3(0f, -SoldierPoseDriver.Thigh, 0f));
        Skin(scene, parts, "Shin." + side, knee, new Vector3(0f, -SoldierPoseDriver.Shin * 0.42f, 0f), new Vector3(0.2f, SoldierPoseDriver.Shin * 0.84f, 0.22f), skin);
        Skin(scene, parts, "Foot." + side, knee, new Vector3(0f, -SoldierPoseDriver.Shin + 0.06f, 0.07f), new Vector3(0.26f, 0.12f, 0.38f), skin);
        return (hip, knee);
    }

    private static (SceneObject shoulder, SceneObject elbow) Arm(GameScene scene, List<Renderer> parts, SceneObject spine, string side, float sign, Material skin, bool horned)
    {
        var offset = SoldierPoseDriver.ShoulderOffsetR with { X = SoldierPoseDriver.ShoulderOffsetR.X * sign * 1.15f };
        var shoulder = Joint(scene, "Shoulder." + side, spine, offset);
        var thickness = horned ? 0.22f : 0.17f;
        Skin(scene, parts, "Upper arm." + side, shoulder, new Vector3(0f, -SoldierPoseDriver.UpperArm * 0.5f, 0f), new Vector3(thickness, SoldierPoseDriver.UpperArm + 0.06f, thickness), skin);
        var elbow = Joint(scene, "Elbow." + side, shoulder, new Vector3(0f, -SoldierPoseDriver.UpperArm, 0f));
        Skin(scene, parts, "Forearm." + side, elbow, new Vector3(0f, -SoldierPoseDriver.Forearm * 0.45f, 0f), new Vector3(thickness * 0.9f, SoldierPoseDriver.Forearm * 0.9f, thickness * 0.9f), skin);
        Skin(scene, parts, "Fist." + side, elbow, new Vector3(0f, -SoldierPoseDriver.Forearm, 0f), new Vector3(thickness * 1.25f), skin);
        return (shoulder, elbow);
    }

    private static void Skin(GameScene scene, List<Renderer> parts, string name, SceneObject parent, Vector3 position, Vector3 size, Material material) =>
        parts.Add(Part(scene, name, parent, PrimitiveMesh.Cube, position, size, material));

    private static void Skin(GameScene scene, List<Renderer> parts, string name, SceneObject parent, PrimitiveMesh shape, Vector3 position, Vector3 size, Material material, Quaternion rotation) =>
        parts.Add(Part(scene, name, parent, shape, position, size, material, rotation));

    private static SceneObject Joint(GameScene scene, string name, SceneObject parent, Vector3 position) =>
        SceneBlocks.Empty(scene, name, parent, position);

    private static MeshRenderer Part(GameScene scene, string name, SceneObject parent, PrimitiveMesh shape, Vector3 position, Vector3 size, Material material, Quaternion? rotation = null)
    {
        var renderer = SceneBlocks.Solid(scene, name, parent, shape, position, size, material);
        renderer.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return renderer;
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
