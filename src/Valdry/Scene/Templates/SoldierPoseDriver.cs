using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>
/// Poses the articulated body procedurally for every animation state. Poses are exaggerated on purpose: the game
/// camera sits high behind the squad, so strides, recoil and falls must read at a glance from there. Armed bodies
/// keep both hands on their weapon (two-bone reach); unarmed ones swing their arms.
/// </summary>
public sealed class SoldierPoseDriver : Component, IPoseDriver
{
    // Body proportions in the template's own units (the template is scaled down as a whole).
    internal const float PelvisHeight = 0.93f;
    internal static readonly Vector3 SpineOffset = new(0f, 0.08f, 0f);
    internal static readonly Vector3 NeckOffset = new(0f, 0.56f, 0f);
    internal static readonly Vector3 ShoulderOffsetR = new(0.28f, 0.5f, 0f);
    internal static readonly Vector3 HipOffsetR = new(0.12f, -0.05f, 0f);
    internal const float UpperArm = 0.34f;
    internal const float Forearm = 0.32f;
    internal const float Thigh = 0.43f;
    internal const float Shin = 0.44f;

    /// <summary>Where the weapon pivot rests in torso space: shouldered high on the right, pointing forward, so that
    /// from behind the barrel shows beside the head.</summary>
    internal static readonly Vector3 WeaponRest = new(0.27f, 0.5f, 0.08f);

    /// <summary>The muzzle turns a little inward from the right shoulder, which brings the support grip within the
    /// left hand's reach while the gun stands out beside the body.</summary>
    private const float WeaponRestYaw = -10f;

    /// <summary>Weapons are drawn larger than life so they read at the camera's distance.</summary>
    internal const float WeaponScale = 1.35f;
    internal static readonly Vector3 TriggerGrip = new Vector3(0f, -0.1f, 0f) * WeaponScale;
    internal static readonly Vector3 AkSupportGrip = new Vector3(0f, -0.06f, 0.3f) * WeaponScale;
    internal static readonly Vector3 SmgSupportGrip = new Vector3(0f, -0.08f, 0.2f) * WeaponScale;

    private const float Degrees = MathF.PI / 180f;
    private const float StrideHertz = 1.55f;
    private const float ShotPeriod = 0.4f;

    // Elbows point down and only a little out: an elbow raised sideways reads as a fin from behind.
    private static readonly Vector3 ElbowHintR = new(0.25f, -1f, -0.3f);
    private static readonly Vector3 ElbowHintL = new(-0.25f, -1f, -0.3f);

    // Slots of the joints turned by angles, in the angles last given to each.
    private const int RigJoint = 0;
    private const int SpineJoint = 1;
    private const int NeckJoint = 2;
    private const int HipLJoint = 3;
    private const int HipRJoint = 4;
    private const int KneeLJoint = 5;
    private const int KneeRJoint = 6;
    private const int WeaponJoint = 7;
    private const int ShoulderLJoint = 8;
    private const int ElbowLJoint = 9;
    private const int ShoulderRJoint = 10;
    private const int ElbowRJoint = 11;

    // Slots of the parts placed by position, in the positions last given to each.
    private const int RigPart = 0;
    private const int PelvisPart = 1;
    private const int WeaponPart = 2;

    public Soldier? soldier;
    public Transform? rig;
    public Transform? pelvis;
    public Transform? spine;
    public Transform? neck;
    public Transform? shoulderL;
    public Transform? elbowL;
    public Transform? shoulderR;
    public Transform? elbowR;
    public Transform? hipL;
    public Transform? kneeL;
    public Transform? hipR;
    public Transform? kneeR;
    public Transform? weapon;

    // Most joints hold still through a state (a running body's neck, elbows and weapon): a joint given the same
    // angles as last time keeps its rotation instead of computing it again. NaN: never given any.
    private readonly Vector3[] appliedAngles = NeverGiven(ElbowRJoint + 1);

    // Likewise the rig's lift and the weapon's place hold still through most states.
    private readonly Vector3[] appliedPositions = NeverGiven(WeaponPart + 1);

    private bool Armed => soldier is not null && soldier.CurrentWeapon.Length > 0;

    public void ResetPose() => Apply(default);

    public void Pose(string state, float seconds)
    {
        var t = MathF.Max(seconds, 0f);
        var pose = state switch
        {
            SoldierAnimation.Idle => Idle(t),
            SoldierAnimation.IdleShoot => Armed ? Shooting(t) : Idle(t),
            SoldierAnimation.RunGun or SoldierAnimation.Run => Running(t),
            SoldierAnimation.Attack => Attack(t),
            SoldierAnimation.Punch => Punch(t),
            SoldierAnimation.Death => Death(t),
            _ => default,
        };
        Apply(pose);
    }

    private BodyPose Idle(float t)
    {
        var breath = MathF.Sin(t * 2.1f);
        var pose = new BodyPose
        {
            spinePitch = 3f + breath * 1.5f,
            headPitch = -2f - breath,
            pelvisDrop = 0.01f + breath * 0.006f,
            hipRollL = -4f,
            hipRollR = 4f,
        };
        if (Armed)
        {
            // Port arms: across the chest, muzzle up past the left shoulder.
            pose.weaponOffset = new Vector3(-0.2f, -0.14f, 0.12f);
            pose.weaponPitch = -52f;
            pose.weaponYaw = -28f;
            pose.rightHandOnWeapon = pose.leftHandOnWeapon = true;
        }
        else
        {
            pose.shoulderL = new Vector3(-6f + breath * 2f, 0f, -9f);
            pose.shoulderR = new Vector3(-6f + breath * 2f, 0f, 9f);
            pose.elbowL = pose.elbowR = -18f;
        }

        return pose;
    }

    private static BodyPose Shooting(float t)
    {
        // A kick on every shot, fading fast.
        var phase = t % ShotPeriod / ShotPeriod;
        var kick = MathF.Pow(MathF.Max(0f, 1f - phase / 0.3f), 2f);
        return new BodyPose
        {
            spinePitch = 6f - 4f * kick,
            headPitch = 4f,
            pelvisDrop = 0.05f,
            hipL = -14f,
            kneeL = 12f,
            hipR = 10f,
            kneeR = 8f,
            hipRollL = -6f,
            hipRollR = 6f,
            weaponOffset = new Vector3(0f, 0.01f * kick, -0.07f * kick),
            weaponPitch = -7f * kick,
            rightHandOnWeapon = true,
            leftHandOnWeapon = true,
        };
    }

    private BodyPose Running(float t)
    {
        var phase = t * StrideHertz * MathF.Tau;
        var swing = MathF.Sin(phase);
        var pose = new BodyPose
        {
            spinePitch = 14f,
            spineYaw = 7f * swing,
            headPitch = -10f,
            pelvisDrop = 0.06f * MathF.Abs(MathF.Cos(phase)) - 0.02f,
            hipL = -38f * swing,
            hipR = 38f * swing,
            kneeL = 12f + 62f * Fold(phase),
            kneeR = 12f + 62f * Fold(phase + MathF.PI),
        };
        if (Armed)
        {
            pose.weaponOffset = new Vector3(0f, 0.025f * MathF.Sin(2f * phase), 0f);
            pose.weaponPitch = -4f;
            pose.rightHandOnWeapon = pose.leftHandOnWeapon = true;
        }
        else
        {
            pose.shoulderL = new Vector3(42f * swing, 0f, -8f);
            pose.shoulderR = new Vector3(-42f * swing, 0f, 8f);
            pose.elbowL = pose.elbowR = -75f;
        }

        return pose;
    }

    // A clip one second long: the owner plays it at the speed that fits its attack; the blow lands near 0.42.
    private static BodyPose Attack(float t)
    {
        var raise = Ease(t, 0f, 0.36f);
        var strike = Ease(t, 0.36f, 0.5f);
        var recover = Ease(t, 0.62f, 1f);
        var shoulder = Mix(-10f, -165f, raise);
        shoulder = Mix(shoulder, -55f, strike);
        shoulder = Mix(shoulder, -8f, recover);
        var lean = Mix(Mix(Mix(3f, -14f, raise), 28f, strike), 3f, recover);
        var elbow = Mix(Mix(Mix(-15f, -50f, raise), -8f, strike), -18f, recover);
        var step = Mix(Mix(0f, -26f, strike), 0f, recover);
        return new BodyPose
        {
            spinePitch = lean,
            headPitch = -lean * 0.4f,
            pelvisDrop = 0.06f * strike * (1f - recover),
            shoulderL = new Vector3(shoulder, 0f, -12f),
            shoulderR = new Vector3(shoulder, 0f, 12f),
            elbowL = elbow,
            elbowR = elbow,
            hipL = step,
            kneeL = -step * 0.6f,
            hipR = -step * 0.4f,
            hipRollL = -5f,
            hipRollR = 5f,
        };
    }

    // Seconds: wind up to 0.3, the fist lands by 0.34, back on guard by 0.87.
    private static BodyPose Punch(float t)
    {
        var windup = Ease(t, 0f, 0.3f);
        var strike = Ease(t, 0.28f, 0.36f);
        var recover = Ease(t, 0.45f, 0.87f);
        return new BodyPose
        {
            spinePitch = Mix(Mix(Mix(8f, 4f, windup), 18f, strike), 8f, recover),
            spineYaw = Mix(Mix(Mix(0f, 28f, windup), -24f, strike), 0f, recover),
            pelvisDrop = 0.08f,
            shoulderL = new Vector3(-55f, 0f, -10f),
            elbowL = -105f,
            shoulderR = new Vector3(Mix(Mix(Mix(-45f, 35f, windup), -92f, strike), -45f, recover), 0f, 14f),
            elbowR = Mix(Mix(Mix(-100f, -115f, windup), -4f, strike), -100f, recover),
            hipL = Mix(-18f, -28f, strike * (1f - recover)),
            kneeL = 16f,
            hipR = 14f,
            kneeR = 10f,
            hipRollL = -8f,
            hipRollR = 8f,
        };
    }

    // Flinch, the knees give way, the body folds over them and tips onto its side, rocks once and lies still:
    // curled up, so a fallen row takes little more road than a standing one and the dead do not pile up.
    private BodyPose Death(float t)
    {
        var flinch = Ease(t, 0f, 0.1f);
        var buckle = Ease(t, 0.06f, 0.36f);
        var topple = MathF.Pow(Math.Clamp((t - 0.28f) / 0.32f, 0f, 1f), 2f);
        var rock = t is > 0.6f and < 0.8f ? MathF.Sin((t - 0.6f) / 0.2f * MathF.PI) : 0f;
        var pose = new BodyPose
        {
            rigPitch = 80f * topple - 6f * rock,
            rigRoll = -18f * topple,
            rigLift = 0.12f * topple,
            pelvisDrop = 0.45f * buckle,
            spinePitch = Mix(-14f * flinch, 48f, buckle),
            spineYaw = 10f * buckle,
            headPitch = Mix(-18f * flinch, 30f, buckle),
            headYaw = -20f * topple,
            hipL = -80f * buckle,
            hipR = -70f * buckle,
            kneeL = 105f * buckle,
            kneeR = 95f * buckle,
            hipRollL = -6f * buckle,
            hipRollR = 4f * buckle,
            shoulderL = new Vector3(-55f * buckle, 0f, -10f * buckle),
            elbowL = -50f * buckle,
        };
        if (Armed)
        {
            // The gun slips out of the firing grip and hangs from the right hand.
            pose.weaponOffset = new Vector3(0.05f * buckle, -0.2f * buckle, 0.05f * buckle);
            pose.weaponPitch = 35f * buckle;
            pose.weaponYaw = -25f * buckle;
            pose.rightHandOnWeapon = true;
        }
        else
        {
            pose.shoulderR = new Vector3(-55f * buckle, 0f, 10f * buckle);
            pose.elbowR = -50f * buckle;
        }

        return pose;
    }

    private void Apply(in BodyPose pose)
    {
        // The pose only writes local values: the whole body's changes share one tick of the transforms' clock.
        var together = 0L;
        Place(rig, RigPart, new Vector3(0f, pose.rigLift, 0f), ref together);
        Turn(rig, RigJoint, new Vector3(pose.rigPitch, 0f, pose.rigRoll), ref together);
        Place(pelvis, PelvisPart, new Vector3(0f, PelvisHeight - pose.pelvisDrop, 0f), ref together);

        Turn(spine, SpineJoint, new Vector3(pose.spinePitch, pose.spineYaw, 0f), ref together);
        Turn(neck, NeckJoint, new Vector3(pose.headPitch, pose.headYaw, 0f), ref together);
        Turn(hipL, HipLJoint, new Vector3(pose.hipL, 0f, pose.hipRollL), ref together);
        Turn(hipR, HipRJoint, new Vector3(pose.hipR, 0f, pose.hipRollR), ref together);
        Turn(kneeL, KneeLJoint, new Vector3(pose.kneeL, 0f, 0f), ref together);
        Turn(kneeR, KneeRJoint, new Vector3(pose.kneeR, 0f, 0f), ref together);

        var weaponPosition = WeaponRest + pose.weaponOffset;
        var weaponAngles = new Vector3(pose.weaponPitch, pose.weaponYaw + WeaponRestYaw, 0f);
        Place(weapon, WeaponPart, weaponPosition, ref together);
        Turn(weapon, WeaponJoint, weaponAngles, ref together);
        var weaponRotation = pose.rightHandOnWeapon || pose.leftHandOnWeapon ? Euler(weaponAngles) : Quaternion.Identity;
        if (pose.rightHandOnWeapon)
        {
            Reach(shoulderR, elbowR, ShoulderOffsetR, weaponPosition + Vector3.Transform(TriggerGrip, weaponRotation), ElbowHintR, ref together);
            Forget(ShoulderRJoint, ElbowRJoint);
        }
        else
        {
            Turn(shoulderR, ShoulderRJoint, pose.shoulderR, ref together);
            Turn(elbowR, ElbowRJoint, new Vector3(pose.elbowR, 0f, 0f), ref together);
        }

        if (pose.leftHandOnWeapon)
        {
            var support = soldier?.CurrentWeapon == "SMG" ? SmgSupportGrip : AkSupportGrip;
            var shoulder = ShoulderOffsetR with { X = -ShoulderOffsetR.X };
            Reach(shoulderL, elbowL, shoulder, weaponPosition + Vector3.Transform(support, weaponRotation), ElbowHintL, ref together);
            Forget(ShoulderLJoint, ElbowLJoint);
        }
        else
        {
            Turn(shoulderL, ShoulderLJoint, pose.shoulderL, ref together);
            Turn(elbowL, ElbowLJoint, new Vector3(pose.elbowL, 0f, 0f), ref together);
        }
    }

    private static Vector3[] NeverGiven(int slots)
    {
        var values = new Vector3[slots];
        Array.Fill(values, new Vector3(float.NaN));
        return values;
    }

    /// <summary>Moves a part to <paramref name="local"/> unless it was last given exactly that, as <see cref="Turn"/> does.</summary>
    private void Place(Transform? part, int slot, Vector3 local, ref long together)
    {
        ref var applied = ref appliedPositions[slot];
        if (part is null || SameBits(applied, local))
        {
            return;
        }

        applied = local;
        part.SetLocalPosition(local, ref together);
    }

    /// <summary>Turns a joint by pitch, yaw and roll (x, y, z of <paramref name="angles"/>, degrees) unless it was
    /// last given exactly these; compared bit for bit, so even a zero's sign counts.</summary>
    private void Turn(Transform? joint, int slot, Vector3 angles, ref long together)
    {
        ref var applied = ref appliedAngles[slot];
        if (joint is null || SameBits(applied, angles))
        {
            return;
        }

        applied = angles;
        joint.SetLocalRotation(Euler(angles), ref together);
    }

    // The arm was turned by a reach, not by angles: the next angles must be written whatever they are.
    private void Forget(int shoulderSlot, int elbowSlot)
    {
        appliedAngles[shoulderSlot] = new Vector3(float.NaN);
        appliedAngles[elbowSlot] = new Vector3(float.NaN);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Bends a two-bone arm so that its hand lands on <paramref name="target"/> (torso space), with the
    /// elbow toward <paramref name="hint"/>. The elbow bends the forearm toward the upper arm's local +z.</summary>
    private static void Reach(Transform? shoulder, Transform? elbow, Vector3 shoulderAt, Vector3 target, Vector3 hint, ref long together)
    {
        if (shoulder is null || elbow is null)
        {
            return;
        }

        var toTarget = target - shoulderAt;
        var reach = Math.Clamp(toTarget.Length(), 0.05f, UpperArm + Forearm - 0.001f);
        var along = Vector3.Normalize(toTarget);
        var side = hint - Vector3.Dot(hint, along) * along;
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitZ;

        // Law of cosines: the angle at the shoulder between the target line and the upper arm, and the elbow's bend.
        var atShoulder = MathF.Acos(Math.Clamp((UpperArm * UpperArm + reach * reach - Forearm * Forearm) / (2f * UpperArm * reach), -1f, 1f));
        var inner = MathF.Acos(Math.Clamp((UpperArm * UpperArm + Forearm * Forearm - reach * reach) / (2f * UpperArm * Forearm), -1f, 1f));
        var bend = MathF.PI - inner;

        var upper = along * MathF.Cos(atShoulder) + side * MathF.Sin(atShoulder);
        var hand = along * reach;
        var forearm = hand - upper * UpperArm;
        var bendDirection = forearm - Vector3.Dot(forearm, upper) * upper;
        bendDirection = bendDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(bendDirection) : -side;

        // The arm hangs along −y: its local up is the reverse of the upper arm, its forward the bend direction.
        shoulder.SetLocalRotation(Transform.LookRotation(bendDirection, -upper), ref together);
        elbow.SetLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend), ref together);
    }

    private static Quaternion Euler(Vector3 angles) =>
        Quaternion.CreateFromYawPitchRoll(angles.Y * Degrees, angles.X * Degrees, angles.Z * Degrees);

    /// <summary>How far a knee folds over the stride: most while its leg swings forward under the body,
    /// not at all while the foot is planted.</summary>
    private static float Fold(float phase)
    {
        var reach = MathF.Max(0f, MathF.Cos(phase + MathF.PI * 0.15f));
        // Planted half the stride: a power of zero is zero, and the power is the dearest part of a running pose.
        return reach == 0f ? 0f : MathF.Pow(reach, 1.5f);
    }

    private static float Ease(float t, float from, float to)
    {
        var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;
}
