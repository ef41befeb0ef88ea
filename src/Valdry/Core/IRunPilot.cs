namespace Valdry.Core;

/// <summary>Who steers a run in a player's place (a bot, a diagnostic, the soak): asked once a frame, as the run's
/// first step, before anything moves the squad. It steers through the motor, as a player's drag does.</summary>
public interface IRunPilot
{
    void Steer();
}
