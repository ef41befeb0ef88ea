using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>
/// Builds the body every soldier and enemy is cloned from: an articulated figure of primitives (legs, hips, torso
/// with vest and pack, arms, head and helmet) with an "AK" and an "SMG" at the right shoulder, an animation player
/// posed by <see cref="SoldierPoseDriver"/>, and a hidden marker (a ring at the feet, an arrow over the helmet) for the
/// player's own soldier.
/// </summary>
public static class SoldierTemplate
{
    public const string PlayerMarkerName = "Player marker";
    public const string AkName = "AK";
    public const string SmgName = "SMG";

    /// <summary>The body's scale: its chest stands 0.85 above the ground.</summary>
    public const float BodyScale = 0.65f;

    private const float ShadowSize = 1.5f;

    // Top of the helmet above the neck joint.
    private const float HelmetTop = 0.38f;

    public static readonly Color MarkerColor = new(1f, 0.84f, 0.18f);

    private static readonly Color GunMetal = new(0.2f, 0.21f, 0.23f);
    private static readonly Color GunBlack = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Wood = new(0.62f, 0.34f, 0.13f);
    private static readonly Color SmgSand = new(0.78f, 0.68f, 0.46f);

    public const string UniformName = "Soldier uniform";
    public const string GearName = "Soldier gear";
    public const string TrousersName = "Soldier trousers";
    public const string HelmetName = "Soldier helmet";

    /// <summary>Builds the template, hidden, under <paramref name="parent"/>; clone it with Instantiate.</summary>
    public static Soldier Build(GameScene scene, SceneObject? parent, SoldierPalette palette, string name = "Soldier template")
    {
        var uniform = new Material(UniformName, palette.uniform);
        var gear = new Material(GearName, palette.gear);
        var trousers = new Material(TrousersName, palette.trousers);
        var boots = new Material("Soldier boots", palette.boots);
        var helmet = new Material(HelmetName, palette.helmet);
        var skin = new Material("Soldier skin", palette.skin);

        var root = scene.CreateObject(name, parent);
        root.SetActive(false);
        root.Transform.LocalScale = Vector3.One * BodyScale;

        BuildPlayerMarker(scene, root);
        SceneBlocks.Shadow(scene, root, ShadowSize);

        var rig = Joint(scene, "Rig", root, Vector3.Zero);
        var pelvis = Joint(scene, "Pelvis", rig, new Vector3(0f, SoldierPoseDriver.PelvisHeight, 0f));
        Part(scene, "Hips", pelvis, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.44f, 0.2f, 0.27f), trousers);

        var (hipL, kneeL) = Leg(scene, pelvis, "L", -1f, trousers, boots);
        var (hipR, kneeR) = Leg(scene, pelvis, "R", 1f, trousers, boots);

        var spine = Joint(scene, "Spine", pelvis, SoldierPoseDriver.SpineOffset);
        Part(scene, "Torso", spine, PrimitiveMesh.Cube, new Vector3(0f, 0.28f, 0f), new Vector3(0.48f, 0.54f, 0.28f), uniform);
        Part(scene, "Vest", spine, PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0.005f), new Vector3(0.5f, 0.34f, 0.3f), gear);
        Part(scene, "Pack", spine, PrimitiveMesh.Cube, new Vector3(0f, 0.33f, -0.2f), new Vector3(0.36f, 0.36f, 0.16f), gear);
        Part(scene, "Belt", spine, PrimitiveMesh.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.5f, 0.07f, 0.3f), boots);

        var neck = Joint(scene, "Neck", spine, SoldierPoseDriver.NeckOffset);
        Part(scene, "Head", neck, PrimitiveMesh.Sphere, new Vector3(0f, 0.16f, 0.01f), new Vector3(0.3f, 0.32f, 0.3f), skin);
        Part(scene, "Helmet", neck, PrimitiveMesh.Sphere, new Vector3(0f, 0.24f, -0.01f), new Vector3(0.38f, 0.27f, 0.4f), helmet);
        Part(scene, "Helmet rim", neck, PrimitiveMesh.Cylinder, new Vector3(0f, 0.19f, -0.01f), new Vector3(0.42f, 0.035f, 0.44f), helmet);

        var (shoulderL, elbowL) = Arm(scene, spine, "L", -1f, uniform, skin);
        var (shoulderR, elbowR) = Arm(scene, spine, "R", 1f, uniform, skin);

        var weapon = Joint(scene, "Weapon", spine, SoldierPoseDriver.WeaponRest);
        var ak = BuildAk(scene, weapon);
        var smg = BuildSmg(scene, weapon);
        MarkHiddenFromBehind(rig, ak);

        var (soldier, driver) = new BodyJoints(rig, pelvis, spine, neck, shoulderL, elbowL, shoulderR, elbowR, hipL, kneeL, hipR, kneeR)
            .Animate(root);
        soldier.akMesh = ak;
        soldier.smgMesh = smg;
        driver.weapon = weapon.Transform;
        return soldier;
    }

    // The camera follows the squad from behind, and from there the chest hides the hands and the rifle's grip and
    // magazine: the host may leave them out then. They hang from the rig, which turns the body.
    private static void MarkHiddenFromBehind(SceneObject rig, SceneObject ak)
    {
        var levels = rig.AddComponent<DetailLevels>();
        levels.height = SoldierPoseDriver.PelvisHeight + SoldierPoseDriver.SpineOffset.Y + SoldierPoseDriver.NeckOffset.Y + HelmetTop;
        var renderers = new List<MeshRenderer>();
        rig.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var name = renderer.SceneObject.Name;
            var onRifle = renderer.Transform.Parent == ak.Transform;
            if (name is "Hand.L" or "Hand.R" || (onRifle && name is "Grip" or "Magazine"))
            {
                renderer.detailOf = levels;
                renderer.shownAt = DetailLevel.All;
                renderer.hiddenFromBehind = true;
            }
        }
    }

    // A ring at the feet and an arrow over the helmet: the player's soldier stands in the front row, so from
    // behind its feet are often hidden by the rows nearer the camera, while its head stays in view.
    private static void BuildPlayerMarker(GameScene scene, SceneObject root)
    {
        var glow = Material.Unlit("Player marker", MarkerColor);
        var marker = scene.CreateObject(PlayerMarkerName, root);
        marker.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var ring = marker.AddComponent<SpriteRenderer>();
        ring.shape = SpriteShape.Ring;
        ring.flat = true;
        ring.color = MarkerColor;
        ring.size = new Vector2(1.7f, 1.7f);
        ring.sharedMaterial = glow;
        Part(scene, PlayerMarker.ArrowName, marker, PrimitiveMesh.Cone, new Vector3(0f, 2.45f, 0f), new Vector3(0.46f, 0.5f, 0.46f), glow, Pitch(180f));
        marker.SetActive(false);
    }

    private static (SceneObject hip, SceneObject knee) Leg(GameScene scene, SceneObject pelvis, string side, float sign, Material trousers, Material boots)
    {
        var offset = SoldierPoseDriver.HipOffsetR with { X = SoldierPoseDriver.HipOffsetR.X * sign };
        var hip = Joint(scene, "Hip." + side, pelvis, offset);
        Part(scene, "Thigh." + side, hip, PrimitiveMesh.Cube, new Vector3(0f, -SoldierPoseDriver.Thigh * 0.5f, 0f), new Vector3(0.19f, SoldierPoseDriver.Thigh + 0.04f, 0.21f), trousers);
        var knee = Joint(scene, "Knee." + side, hip, new Vector3(0f, -SoldierPoseDriver.Thigh, 0f));
        Part(scene, "Shin." + side, knee, PrimitiveMesh.Cube, new Vector3(0f, -SoldierPoseDriver.Shin * 0.42f, 0f), new Vector3(0.17f, SoldierPoseDriver.Shin * 0.84f, 0.19f), trousers);
        Part(scene, "Boot." + side, knee, PrimitiveMesh.Cube, new Vector3(0f, -SoldierPoseDriver.Shin + 0.06f, 0.05f), new Vector3(0.2f, 0.13f, 0.32f), boots);
        return (hip, knee);
    }

    private static (SceneObject shoulder, SceneObject elbow) Arm(GameScene scene, SceneObject spine, string side, float sign, Material sleeve, Material skin)
    {
        var offset = SoldierPoseDriver.ShoulderOffsetR with { X = SoldierPoseDriver.ShoulderOffsetR.X * sign };
        var shoulder = Joint(scene, "Shoulder." + side, spine, offset);
        Part(scene, "Upper arm." + side, shoulder, PrimitiveMesh.Cube, new Vector3(0f, -SoldierPoseDriver.UpperArm * 0.5f, 0f), new Vector3(0.15f, SoldierPoseDriver.UpperArm + 0.06f, 0.15f), sleeve);
        var elbow = Joint(scene, "Elbow." + side, shoulder, new Vector3(0f, -SoldierPoseDriver.UpperArm, 0f));
        Part(scene, "Forearm." + side, elbow, PrimitiveMesh.Cube, new Vector3(0f, -SoldierPoseDriver.Forearm * 0.45f, 0f), new Vector3(0.13f, SoldierPoseDriver.Forearm * 0.9f, 0.13f), sleeve);
        Part(scene, "Hand." + side, elbow, PrimitiveMesh.Sphere, new Vector3(0f, -SoldierPoseDriver.Forearm, 0f), new Vector3(0.13f), skin);
        return (shoulder, elbow);
    }

    // A long rifle in dark metal and bright wood, with a curved magazine.
    private static SceneObject BuildAk(GameScene scene, SceneObject weapon)
    {
        var metal = new Material("AK metal", GunMetal);
        var wood = new Material("AK wood", Wood);
        var ak = scene.CreateObject(AkName, weapon);
        ak.Transform.LocalScale = Vector3.One * SoldierPoseDriver.WeaponScale;
        Part(scene, "Stock", ak, PrimitiveMesh.Cube, new Vector3(0f, -0.03f, -0.2f), new Vector3(0.09f, 0.14f, 0.26f), wood);
        Part(scene, "Receiver", ak, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(0.11f, 0.13f, 0.4f), metal);
        Part(scene, "Handguard", ak, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.4f), new Vector3(0.12f, 0.13f, 0.2f), wood);
        Part(scene, "Barrel", ak, PrimitiveMesh.Cylinder, new Vector3(0f, 0.01f, 0.64f), new Vector3(0.07f, 0.28f, 0.07f), metal, Pitch(90f));
        Part(scene, "Sight", ak, PrimitiveMesh.Cube, new Vector3(0f, 0.07f, 0.72f), new Vector3(0.03f, 0.08f, 0.03f), metal);
        Part(scene, "Magazine", ak, PrimitiveMesh.Cube, new Vector3(0f, -0.15f, 0.2f), new Vector3(0.07f, 0.22f, 0.1f), metal, Pitch(-22f));
        Part(scene, "Grip", ak, PrimitiveMesh.Cube, new Vector3(0f, -0.1f, 0.0f), new Vector3(0.06f, 0.13f, 0.07f), wood, Pitch(15f));
        ak.SetActive(false);
        return ak;
    }

    // A short, stubby gun in sand-coloured polymer with a black shroud, a long straight magazine and a boxy sight
    // on top: from behind the camera sees its pale stock and sight where the rifle shows dark metal and wood.
    private static SceneObject BuildSmg(GameScene scene, SceneObject weapon)
    {
        var sand = new Material("SMG polymer", SmgSand);
        var black = new Material("SMG black", GunBlack);
        var smg = scene.CreateObject(SmgName, weapon);
        smg.Transform.LocalScale = Vector3.One * SoldierPoseDriver.WeaponScale;
        Part(scene, "Receiver", smg, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.1f), new Vector3(0.14f, 0.17f, 0.34f), sand);
        Part(scene, "Sight", smg, PrimitiveMesh.Cube, new Vector3(0f, 0.13f, 0.1f), new Vector3(0.09f, 0.09f, 0.14f), black);
        Part(scene, "Shroud", smg, PrimitiveMesh.Cylinder, new Vector3(0f, 0.01f, 0.34f), new Vector3(0.13f, 0.14f, 0.13f), black, Pitch(90f));
        Part(scene, "Magazine", smg, PrimitiveMesh.Cube, new Vector3(0f, -0.22f, 0.16f), new Vector3(0.07f, 0.32f, 0.09f), black);
        Part(scene, "Grip", smg, PrimitiveMesh.Cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.06f, 0.13f, 0.07f), black, Pitch(15f));
        Part(scene, "Stock", smg, PrimitiveMesh.Cube, new Vector3(0f, -0.01f, -0.14f), new Vector3(0.11f, 0.13f, 0.16f), sand);
        smg.SetActive(false);
        return smg;
    }

    private static SceneObject Joint(GameScene scene, string name, SceneObject parent, Vector3 position) =>
        SceneBlocks.Empty(scene, name, parent, position);

    private static void Part(GameScene scene, string name, SceneObject parent, PrimitiveMesh shape, Vector3 position, Vector3 size, Material material, Quaternion? rotation = null) =>
        SceneBlocks.Solid(scene, name, parent, shape, position, size, material, rotation);

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
}
