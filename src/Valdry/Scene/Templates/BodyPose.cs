using System.Numerics;

namespace Valdry.Scene.Templates;

/// <summary>
/// Joint angles (degrees) and offsets of one body for one instant. All zero is the rest pose: standing straight,
/// arms hanging. Pitch is about x (positive leans the torso forward, negative swings a limb forward), yaw about y,
/// roll about z (positive moves a hanging limb toward +x).
/// </summary>
internal struct BodyPose
{
    /// <summary>The whole body about its feet (falling).</summary>
    public float rigPitch;
    public float rigRoll;
    public float rigLift;

    public float pelvisDrop;
    public float spinePitch;
    public float spineYaw;
    public float headPitch;
    public float headYaw;

    public Vector3 shoulderL;
    public Vector3 shoulderR;
    public float elbowL;
    public float elbowR;
    public float hipL;
    public float hipR;
    public float hipRollL;
    public float hipRollR;
    public float kneeL;
    public float kneeR;

    /// <summary>Weapon pivot offset from its rest place, in torso space.</summary>
    public Vector3 weaponOffset;

    /// <summary>Positive dips the muzzle.</summary>
    public float weaponPitch;
    public float weaponYaw;

    /// <summary>The hands reach for the weapon's grips instead of following their arm angles.</summary>
    public bool rightHandOnWeapon;
    public bool leftHandOnWeapon;
}
