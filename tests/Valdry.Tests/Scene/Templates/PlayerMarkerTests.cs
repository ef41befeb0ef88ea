/*
 * Puts a PlayerMarker on the army's scene object and checks, frame by frame, whose marker shows
 * and where the arrow hangs. Each change to the army or to a pose is followed by RunFrame before
 * anything is asserted, because the marker catches up during a frame.
 */
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tests.Army;

namespace Valdry.Tests.Scene.Templates;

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

        // Living is read afresh on each call, so after the second ResetArmy index 0 means the new
        // player.
        SceneObject MarkerOf(int index) => army.Living[index].SceneObject.Find(SoldierTemplate.PlayerMarkerName)!;
        Assert.True(MarkerOf(0).ActiveInHierarchy);
        Assert.All(Enumerable.Range(1, 5), i => Assert.False(MarkerOf(i).ActiveSelf));

        var player = army.Player!;
        // Held before the kill, because MarkerOf goes by place in Living and a death can change
        // who stands at index 0.
        var marker = MarkerOf(0);
        army.Damage(player, player.Health, 1f);
        fixture.Host.RunFrame();
        Assert.False(marker.ActiveSelf);

        army.ResetArmy(SquadScene.Rifle, 2f);
        fixture.Host.RunFrame();
        Assert.True(MarkerOf(0).ActiveInHierarchy);
    }

    [Fact]
    public void TheArrowFollowsThePlayersBodyDown()
    {
        var fixture = new SquadScene();
        var army = fixture.Army;
        army.SceneObject.AddComponent<PlayerMarker>().army = army;
        army.ResetArmy(SquadScene.Rifle, 0f);
        army.Add(1, 0f);
        fixture.Host.RunFrame();
        var player = army.Player!;
        var arrow = player.SceneObject.Find(PlayerMarker.ArrowName)!.Transform;
        var neck = player.SceneObject.Find("Neck")!.Transform;
        var standing = arrow.Position.Y;
        Assert.Equal(neck.Position.Y + PlayerMarker.ArrowOverNeck, standing, 3);

        // The body falls while the player still lives (as the squad preview shows it): the arrow comes down with it.
        player.animator!.Play("Death");
        player.animator.Advance(2f);
        fixture.Host.RunFrame();
        // An arrow standing at height 2 would have to sink below 1.2; X and Z must still match the
        // fallen neck.
        Assert.True(arrow.Position.Y < standing * 0.6f, $"the arrow at {arrow.Position.Y} over a fallen body, {standing} standing");
        Assert.Equal(neck.Position.X, arrow.Position.X, 3);
        Assert.Equal(neck.Position.Z, arrow.Position.Z, 3);
    }
}
