/*
 * Checks that the player marker is shown on the living player's soldier, hidden when that soldier
 * dies and shown again after a reset. A frame runs after each change, before the markers are read.
 */
using Valdry.Platform;
using Valdry.Scene;
using Valdry.Tests.Army;

namespace Valdry.Tests.Scene;

public sealed class PlayerMarkerTests
{
    [Fact]
    public void TheMarkerShowsOnTheLivingPlayersSoldierOnly()
    {
        var fixture = new SquadScene();
        var army = fixture.Army;
        army.SceneObject.AddComponent<PlayerMarker>().army = army;
        army.ResetArmy(SquadScene.Rifle, 0f);
        army.Add(5, 0f);
        fixture.Host.RunFrame();

        // Looks the soldier up anew on each call, since the living list changes.
        SceneObject MarkerOf(int index) => army.Living[index].SceneObject.Find(SoldierTemplate.PlayerMarkerName)!;
        Assert.True(MarkerOf(0).ActiveInHierarchy);
        Assert.All(Enumerable.Range(1, 5), i => Assert.False(MarkerOf(i).ActiveSelf));

        // Player and marker are fetched before the kill, because index 0 may be another soldier
        // afterwards.
        var player = army.Player!;
        var marker = MarkerOf(0);
        army.Damage(player, player.Health, 1f);
        fixture.Host.RunFrame();
        Assert.False(marker.ActiveSelf);

        army.ResetArmy(SquadScene.Rifle, 2f);
        fixture.Host.RunFrame();
        Assert.True(MarkerOf(0).ActiveInHierarchy);
    }
}
