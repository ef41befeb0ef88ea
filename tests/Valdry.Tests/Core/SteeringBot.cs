using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Tests.Core;

/// <summary>
/// A player of the simplest kind: drags the squad into the bonus lane to shoot the tires and collect gates, and
/// across to the main lane whenever a boss has to be fought.
/// </summary>
internal sealed class SteeringBot : Component
{
    public const float BonusLaneX = -3.25f;
    public const float MainLaneX = 2f;

    public AssembledRun run = null!;

    protected internal override void Update()
    {
        var wanted = run.Director.State == RunState.Boss ? MainLaneX : BonusLaneX;
        var width = Scene.Input.ScreenWidth;
        run.Motor.ApplyDrag((wanted - run.Motor.TargetX) / run.Settings.dragWorldWidth * width, width, run.Army.Count);
    }
}
