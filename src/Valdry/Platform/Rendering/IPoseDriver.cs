namespace Valdry.Platform;

/// <summary>Poses a body for an animation state; an animation player calls it after every advance.</summary>
public interface IPoseDriver
{
    /// <summary>Puts every joint back into its rest pose.</summary>
    void ResetPose();

    /// <summary>Poses the body <paramref name="seconds"/> into <paramref name="state"/>.</summary>
    void Pose(string state, float seconds);
}
