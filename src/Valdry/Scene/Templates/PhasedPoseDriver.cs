using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>Shifts the looping states (running, idling, with or without a gun) of one body by its own phase before
/// posing, so that bodies spawned together do not stride or recoil in lockstep. Timed states (attack, punch, death)
/// keep their clock, so a blow still lands when the clip shows it.</summary>
public sealed class PhasedPoseDriver : Component, IPoseDriver
{
    public IPoseDriver? inner;

    /// <summary>Seconds added to the looping states' time.</summary>
    public float phase;

    public void ResetPose() => inner?.ResetPose();

    public void Pose(string state, float seconds)
    {
        var looping = state is SoldierAnimation.Run or SoldierAnimation.Idle or SoldierAnimation.RunGun or SoldierAnimation.IdleShoot;
        inner?.Pose(state, looping ? seconds + phase : seconds);
    }
}
