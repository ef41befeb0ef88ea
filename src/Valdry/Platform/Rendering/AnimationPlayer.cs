namespace Valdry.Platform;

/// <summary>
/// Plays named states on scaled time and hands the pose to its <see cref="poseDriver"/>. The scene
/// advances every active player once a frame, after the routines and before LateUpdate.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>Poses the body; usually a component of the same body.</summary>
    public IPoseDriver? poseDriver;

    public AnimationCullingMode cullingMode = AnimationCullingMode.AlwaysAnimate;

    public float Speed { get; set; } = 1f;

    /// <summary>The state playing on the first layer; empty before the first <see cref="Play"/>.</summary>
    public string State { get; private set; } = string.Empty;

    /// <summary>Seconds since the state started, counted at <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    /// <summary>Starts <paramref name="state"/> from its beginning.</summary>
    public void Play(string state)
    {
        State = state;
        StateTime = 0f;
    }

    /// <summary>Drops the current pose: the body returns to rest until the next advance poses it again.</summary>
    public void Rebind()
    {
        StateTime = 0f;
        poseDriver?.ResetPose();
    }

    /// <summary>Moves the state on by <paramref name="seconds"/> of game time (0 re-evaluates the pose).</summary>
    public void Advance(float seconds)
    {
        StateTime += seconds * Speed;
        if (State.Length > 0)
        {
            poseDriver?.Pose(State, StateTime);
        }
    }
}
