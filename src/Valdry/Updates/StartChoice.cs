namespace Valdry.Updates;

/// <summary>
/// Which build a start runs (<see cref="InstallSwitch.Choose"/>): <see cref="Version"/>, and whether it is a new
/// build on trial that must confirm itself (<see cref="InstallSwitch.Confirm"/>) before it counts as started.
/// </summary>
public readonly record struct StartChoice(int Version, bool IsTrial);
