using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene;

/// <summary>Shows the marker of the player's own soldier while it lives. Purely visual, so it runs late
/// in each frame on its own, after the squad has moved.</summary>
public sealed class PlayerMarker : Component
{
    public ArmyController? army;

    private SceneObject? shown;
    private Soldier? shownOn;

    protected internal override void LateUpdate()
    {
        var wanted = army is { PlayerAlive: true } ? army.Player : null;
        if (wanted == shownOn)
        {
            return;
        }

        shown?.SetActive(false);
        shownOn = wanted;
        shown = wanted?.SceneObject.Find(SoldierTemplate.PlayerMarkerName);
        shown?.SetActive(true);
    }
}
