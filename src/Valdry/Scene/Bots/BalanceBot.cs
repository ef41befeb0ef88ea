using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Tuning;

namespace Valdry.Scene.Bots;

/// <summary>
/// The balance table's player, of the simplest kind: steers into the bonus lane to shoot the tires and collect
/// the gates, and across to the main lane whenever a boss has to be fought.
/// </summary>
public sealed class BalanceBot : Component
{
    public const float BonusLaneX = -3.25f;
    public const float MainLaneX = 2f;

    public AssembledRun? run;

    protected internal override void Update()
    {
        if (run is null)
        {
            return;
        }

        var wanted = run.Director.State == RunState.Boss ? MainLaneX : BonusLaneX;
        var width = Scene.Input.ScreenWidth;
        run.Motor.ApplyDrag((wanted - run.Motor.TargetX) / run.Settings.dragWorldWidth * width, width, run.Army.Count);
    }
}
