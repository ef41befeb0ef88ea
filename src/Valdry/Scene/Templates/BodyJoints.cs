using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>The joints of an articulated body, as the pose driver turns them.</summary>
internal readonly record struct BodyJoints(
    SceneObject Rig, SceneObject Pelvis, SceneObject Spine, SceneObject Neck,
    SceneObject ShoulderL, SceneObject ElbowL, SceneObject ShoulderR, SceneObject ElbowR,
    SceneObject HipL, SceneObject KneeL, SceneObject HipR, SceneObject KneeR)
{
    /// <summary>Makes <paramref name="root"/> a body of either side: its <see cref="Soldier"/>, its animation player
    /// and the pose driver wired to these joints, with a phase of its own so that bodies do not move in lockstep.</summary>
    public (Soldier Body, SoldierPoseDriver Driver) Animate(SceneObject root)
    {
        var player = root.AddComponent<AnimationPlayer>();
        var body = root.AddComponent<Soldier>();
        var driver = root.AddComponent<SoldierPoseDriver>();
        var phased = root.AddComponent<PhasedPoseDriver>();
        phased.inner = driver;
        player.poseDriver = phased;
        body.animator = player;
        driver.soldier = body;
        driver.rig = Rig.Transform;
        driver.pelvis = Pelvis.Transform;
        driver.spine = Spine.Transform;
        driver.neck = Neck.Transform;
        driver.shoulderL = ShoulderL.Transform;
        driver.elbowL = ElbowL.Transform;
        driver.shoulderR = ShoulderR.Transform;
        driver.elbowR = ElbowR.Transform;
        driver.hipL = HipL.Transform;
        driver.kneeL = KneeL.Transform;
        driver.hipR = HipR.Transform;
        driver.kneeR = KneeR.Transform;
        return (body, driver);
    }
}
