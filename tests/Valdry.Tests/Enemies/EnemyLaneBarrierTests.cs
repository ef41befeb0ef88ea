/*
 * Checks EnemyLaneBarrier, which keeps enemies from passing through a lane divider, against
 * literal coordinates. Divider() builds a box 0.4 wide and 40 long in a fresh scene, and the
 * theories pass points through Constrain, Route and Blocks. Expected places lie outside the box by
 * the body's radius plus a small margin.
 */
using System.Numerics;
using Valdry.Enemies;
using Valdry.Platform;

namespace Valdry.Tests.Enemies;

public sealed class EnemyLaneBarrierTests
{
    // Right face at x = −1.2, low-z end at z = −20.
    private static EnemyLaneBarrier Divider()
    {
        var scene = new GameScene();
        var divider = scene.CreateObject("Lane divider");
        divider.Transform.LocalPosition = new Vector3(-1.4f, 0.5f, 0f);
        divider.Transform.LocalScale = new Vector3(0.4f, 1f, 40f);
        return new EnemyLaneBarrier(divider.AddComponent<MeshRenderer>());
    }

    [Fact]
    public void WithoutADividerEverythingPassesUnchanged()
    {
        var barrier = new EnemyLaneBarrier(null);
        var from = new Vector3(-3f, 0f, 5f);
        var to = new Vector3(4f, 0f, -9f);
        Assert.False(barrier.enabled);
        Assert.Equal(to, barrier.Route(from, to, 0.45f));
        Assert.Equal(to, barrier.Constrain(from, to, 0.45f));
        Assert.False(barrier.Blocks(from, to));
    }

    /// <summary>
    /// With radius 0.45 a body is stopped at x = −1.2 + 0.45 + 0.08 = −0.67 or, coming from below
    /// the low end, at z = −20 − 0.45 − 0.08 = −20.53.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -3f, 4f, -0.67f, 4f)]
    [InlineData(-0.2f, 5f, -5f, 2f, -0.67f, 2f)]
    [InlineData(0f, -21f, -3f, -19f, -3f, -20.53f)]
    [InlineData(0f, -21f, 2f, -19f, 2f, -19f)]
    [InlineData(-3f, -22f, -3f, -21f, -3f, -21f)]
    public void ConstrainKeepsABodyOffTheDivider(float fromX, float fromZ, float toX, float toZ, float x, float z)
    {
        var kept = Divider().Constrain(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), 0.45f);
        Assert.Equal(x, kept.X, 4);
        Assert.Equal(z, kept.Z, 4);
    }

    /// <summary>
    /// The waypoint's z is −20 − 0.45 − 0.13 = −20.58, slightly past the −20.53 at which Constrain
    /// holds a body, so an enemy that reaches it is clear of the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -3f, 0f, -0.67f, -20.58f)]
    [InlineData(0f, 5f, 2f, 0f, 2f, 0f)]
    [InlineData(0f, -25f, -3f, 0f, -3f, 0f)]
    public void RouteSendsAnEnemyBesideTheDividerRoundItsLowEnd(float fromX, float fromZ, float toX, float toZ, float x, float z)
    {
        var routed = Divider().Route(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), 0.45f);
        Assert.Equal(x, routed.X, 4);
        Assert.Equal(z, routed.Z, 4);
    }

    /// <summary>
    /// Height plays no part: the line from x = 0 to −3 falls from y = 3 to 0 and is still at 1.4
    /// over the left face, above the box's top at 1, yet it counts as blocked.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3f, 0f, true)]
    [InlineData(0f, 0f, -1.3f, 0f, true)]
    [InlineData(0f, 0f, -1.1f, 0f, false)]
    [InlineData(0f, -25f, -3f, -25f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(-3f, 30f, 0f, -30f, true)]
    [InlineData(0f, 21f, -3f, 21f, false)]
    [InlineData(0f, 19.9f, -3f, 19.9f, true)]
    [InlineData(-3f, 0f, -2f, 0f, false)]
    [InlineData(-3f, 0f, -1.5f, 0f, true)]
    public void BlocksWhenTheDividerStandsBetween(float fromX, float fromZ, float toX, float toZ, bool blocked) =>
        Assert.Equal(blocked, Divider().Blocks(new Vector3(fromX, 3f, fromZ), new Vector3(toX, 0f, toZ)));
}
