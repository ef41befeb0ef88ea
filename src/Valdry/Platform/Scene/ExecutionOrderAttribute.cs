namespace Valdry.Platform;

/// <summary>
/// Where a component's Update (<see cref="Update"/>) and LateUpdate (<see cref="Late"/>) run among the others of the
/// frame: lower first, equal ones in the order they joined the scene. Most components have no reason to care; those
/// that must come first say so here, so the frame does not depend on which object happened to be built first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    /// <summary>Update: who steers in place of a player, before anything reads the steering.</summary>
    public const int Steering = -100;

    /// <summary>LateUpdate: what moves the camera, before anything turns to face it.</summary>
    public const int Camera = -100;

    public int Update { get; init; }

    public int Late { get; init; }
}
