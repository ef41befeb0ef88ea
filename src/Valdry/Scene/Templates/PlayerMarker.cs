using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>Shows the marker of the player's own soldier while it lives, its arrow kept over the body's neck so
/// that it follows the body when it leans, ducks or falls. Purely visual, so it runs late in each frame on its
/// own, after the squad has moved and been posed.</summary>
public sealed class PlayerMarker : Component
{
    public const string ArrowName = "Player arrow";

    /// <summary>World height of the arrow over the neck joint: clear of the helmet.</summary>
    public const float ArrowOverNeck = 0.6f;

    public ArmyController? army;

    private SceneObject? shown;
    private Soldier? shownOn;
    private Transform? arrow;
    private Transform? neck;

    protected internal override void LateUpdate()
    {
        var wanted = army is { PlayerAlive: true } ? army.Player : null;
        if (wanted != shownOn)
        {
            shown?.SetActive(false);
            shownOn = wanted;
            shown = wanted?.SceneObject.Find(SoldierTemplate.PlayerMarkerName);
            arrow = shown?.Find(ArrowName)?.Transform;
            neck = wanted?.SceneObject.Find("Neck")?.Transform;
            shown?.SetActive(true);
        }

        if (arrow is not null && neck is not null)
        {
            var at = neck.Position + Vector3.UnitY * ArrowOverNeck;
            if (arrow.Position != at)
            {
                arrow.Position = at;
            }
        }
    }
}
