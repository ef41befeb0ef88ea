/*
 * Checks ArmyGateRush, which moves rows of three gates towards the squad and reuses a small pool
 * of rows for an endless deal. ResetRush places the first rows, and Tick moves the parent
 * transform back by speed times time. A row half a unit behind the squad is given the next values
 * and set behind the last one. Gates keep their local z while the rush moves, so tests read local
 * positions for the layout and world positions for passing. DealtValue gives the value for a row
 * and slot without a fixture.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;

namespace Valdry.Tests.Gates;

public sealed class ArmyGateRushTests
{
    /// <summary>
    /// The outer gates are centred at 3.35 either side, so a squad at 6 misses them and rows go by
    /// without changing the army.
    /// </summary>
    private const float OutsideEveryGate = 6f;

    // Left, middle, right of rows 0 to 15.
    private static readonly int[][] FirstRows =
    [
        [-2, 13, 3], [-3, -5, 10], [5, -2, -3], [-7, 13, -3],
        [3, -3, 3], [10, -5, -7], [-3, 2, -7], [-5, -7, 13],
        [5, 3, -2], [-7, 1, -17], [-10, -17, 13], [10, -2, -3],
        [-17, 5, 3], [-20, -2, 13], [3, -3, -5], [-39, 10, -3],
    ];

    private static int[] Dealt(int row) => [.. Enumerable.Range(0, ArmyGateRush.Choices).Select(i => ArmyGateRush.DealtValue(row, i))];

    [Fact]
    public void ThePoolCarriesTheFirstSixteenRowsOfTheDealAsFixedSignedGates()
    {
        var rush = new RushFixture();
        rush.MoveSquad(OutsideEveryGate);
        rush.Rush.ResetRush();
        var seen = new List<int[]>();
        // The pool shows rows 0 to 3 right after the reset; later rows can only be read once a
        // passed row has been dealt again.
        for (var k = 0; k < 4; k++)
        {
            seen.Add(rush.Row(k));
        }

        var frames = 0;
        // The frame limit ends the loop with a failed comparison instead of a hang if rows stop
        // passing.
        while (seen.Count < FirstRows.Length && frames++ < 10000)
        {
            var before = rush.Rush.RowsPassed;
            rush.Tick(0.1f);
            // Only one pool row is read per tick, so a tick that passed two would leave a gap in
            // the list.
            Assert.InRange(rush.Rush.RowsPassed - before, 0, 1);
            if (rush.Rush.RowsPassed == before)
            {
                continue;
            }

            // Pool rows are reused in turn. After the fifth pass this is pool row 0, now carrying
            // deal row 8 at local z 10 + 20 × 8 = 170.
            var poolRow = (rush.Rush.RowsPassed - 1) % 4;
            seen.Add(rush.Row(poolRow));
            for (var i = 0; i < ArmyGateRush.Choices; i++)
            {
                var gate = rush.Gate(poolRow, i);
                // Gains use this kind as well; the sign of the value makes the difference. Equal
                // start and maximum values keep it fixed.
                Assert.Equal(GateKind.Negative, gate.kind);
                Assert.False(gate.shootable);
                Assert.False(gate.Targetable);
                Assert.Equal(gate.evolving.startValue, gate.evolving.maxValue);
                Assert.Equal(poolRow + 1, gate.choiceGroup);
                Assert.Equal((i - 1) * 3.35f, gate.Transform.LocalPosition.X);
                Assert.Equal(10f + 20f * (seen.Count - 1), gate.Transform.LocalPosition.Z);
                Assert.False(gate.Locked || gate.Consumed);
                Assert.Equal("MAX POWER", gate.subtitle!.Text);
            }
        }

        Assert.Equal(FirstRows, seen);
        Assert.Equal(FirstRows, Enumerable.Range(0, FirstRows.Length).Select(Dealt));
        // Deal row 15 lands in pool row 3, and its label shows the sign for gains as well as
        // losses.
        Assert.Equal("-39", rush.Gate(3, 0).label!.Text);
        Assert.Equal("+10", rush.Gate(3, 1).label!.Text);
    }

    [Fact]
    public void EveryFourthRowAddsTheBonusAndTheHeavierLossesEnterGradually()
    {
        // Row 4 holds two threes because its regular gain happens to be 3 and the bonus adds
        // another, which leaves one slot for a loss.
        Assert.Equal(2, Dealt(4).Count(v => v == 3));
        Assert.Contains(-3, Dealt(4));
        Assert.All(Enumerable.Range(0, 100).Where(r => r % 4 == 0), r => Assert.Contains(3, Dealt(r)));

        static IEnumerable<int> LossesOf(IEnumerable<int> rows) => rows.SelectMany(Dealt).Where(v => v < 0).Select(v => -v);

        // Losses are compared by size, without their sign. Rows 0 to 2 deal only 2, 3 or 5, the 39
        // first appears in row 15, and the 40 rows from there on use the whole table.
        Assert.Subset(new HashSet<int> { 2, 3, 5 }, LossesOf(Enumerable.Range(0, 3)).ToHashSet());
        Assert.DoesNotContain(39, LossesOf(Enumerable.Range(0, 15)));
        Assert.Equal(ArmyGateRush.Losses.ToHashSet(), LossesOf(Enumerable.Range(15, 40)).ToHashSet());
        // The regular gain repeats every ten rows and moves one slot per row: row 0 has it in the
        // middle, row 1 on the right, row 2 on the left.
        Assert.All(Enumerable.Range(0, 200), r => Assert.Equal(ArmyGateRush.Gains[r % 10], Dealt(r)[(r + 1) % 3]));
    }

    [Fact]
    public void ResetPutsTheRowsAtTheirSpacingAndAPassedRowIsDealtBehindTheLast()
    {
        // Fourteen gates make four full rows of three and leave two over.
        var rush = new RushFixture(gates: 14, spacing: 20f, speed: 10f);
        rush.MoveSquad(OutsideEveryGate);
        // Moved off in all three axes, to show that the reset restores more than z.
        rush.Rush.Transform.Position = new Vector3(2f, 1f, -40f);
        rush.Rush.ResetRush();

        Assert.Equal(Vector3.Zero, rush.Rush.Transform.Position);
        Assert.Equal(4, rush.Rush.PoolRows);
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(Dealt(k), rush.Row(k));
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(new Vector3((i - 1) * 3.35f, 0f, 10f + 20f * k), rush.Gate(k, i).Transform.LocalPosition);
            }
        }

        // The two surplus gates are never dealt.
        Assert.Equal(0, rush.Course.gates[12].choiceGroup);

        // 1.1 seconds at speed 10 is 11 units, which puts row 0 at world z -1, past the half unit.
        // It returns as row 4 at local 10 + 20 × 4 = 90, world 79, while row 1 stays in place.
        rush.Tick(1.1f);
        Assert.Equal(1, rush.Rush.RowsPassed);
        Assert.Equal(11f, rush.Rush.Distance, 4);
        Assert.Equal(-11f, rush.Rush.Transform.Position.Z, 4);
        Assert.Equal(Dealt(4), rush.Row(0));
        Assert.Equal(90f, rush.Gate(0, 0).Transform.LocalPosition.Z);
        Assert.Equal(79f, rush.Gate(0, 2).Transform.Position.Z, 4);
        Assert.Equal(30f, rush.Gate(1, 0).Transform.LocalPosition.Z);

        // A new run meets the same rows from the start.
        rush.Rush.ResetRush();
        Assert.Equal((0, 0f), (rush.Rush.RowsPassed, rush.Rush.Distance));
        Assert.Equal(Dealt(0), rush.Row(0));
        Assert.Equal(10f, rush.Gate(0, 1).Transform.LocalPosition.Z);
    }

    [Fact]
    public void NoTimeMovesNothingAndARowIsDealtAgainOnlyFromHalfAUnitPast()
    {
        // Speed and steps are exact in binary, so the row stands exactly where the checks say.
        var rush = new RushFixture(spacing: 20f, speed: 8f);
        rush.MoveSquad(OutsideEveryGate);
        rush.Rush.ResetRush();
        // 335 / 256 × 8 = 10.46875, so the row at 10 stands at -0.46875, just short of being dealt
        // again.
        rush.Tick(335f / 256f);
        Assert.Equal(-0.46875f, rush.Gate(0, 0).Transform.Position.Z);
        Assert.Equal(0, rush.Rush.RowsPassed);

        rush.Tick(0f);
        rush.Tick(-1f);
        Assert.Equal(0, rush.Rush.RowsPassed);
        Assert.Equal(10.46875f, rush.Rush.Distance);
        Assert.Equal(-10.46875f, rush.Rush.Transform.Position.Z);
        Assert.Equal(10f, rush.Gate(0, 0).Transform.LocalPosition.Z);

        // Another 1/32 of a unit brings the row to exactly -0.5, so the limit itself already
        // counts as passed.
        rush.Tick(1f / 256f);
        Assert.Equal(1, rush.Rush.RowsPassed);
        Assert.Equal(90f, rush.Gate(0, 0).Transform.LocalPosition.Z);
    }

    [Theory]
    [InlineData(-3.35f, 0, 3)]
    [InlineData(0f, 1, 18)]
    [InlineData(3.35f, 2, 8)]
    [InlineData(-OutsideEveryGate, -1, 5)]
    [InlineData(OutsideEveryGate, -1, 5)]
    public void PassingOneGateAppliesItsValueAndLocksTheOthers(float squadX, int through, int soldiersAfter)
    {
        var rush = new RushFixture(soldiers: 5);
        rush.MoveSquad(squadX);
        rush.Rush.ResetRush();
        // The step takes row 0 past the squad but not half a unit beyond it; otherwise the row
        // would be dealt again and its Consumed and Locked marks would be gone.
        rush.Tick(1.02f, now: 1f);

        Assert.Equal(soldiersAfter, rush.Army.Count);
        for (var i = 0; i < 3; i++)
        {
            var gate = rush.Gate(0, i);
            Assert.Equal(i == through, gate.Consumed);
            // Missing the whole row locks all three gates, leaves the army at 5 and shows no
            // toast. A hit locks only the other two.
            Assert.Equal(i != through, gate.Locked);
            Assert.False(gate.visuals!.ActiveSelf);
        }

        Assert.Equal(through < 0 ? [] : [through == 0 ? "-2 SOLDIERS" : through == 1 ? "+13 SOLDIERS" : "+3 SOLDIERS"], rush.Toasts);
        Assert.False(rush.Gate(1, 0).Locked || rush.Gate(1, 0).Consumed);
    }

    [Fact]
    public void LateInTheFrameTheVisibleLabelsFaceTheCamera()
    {
        var rush = new RushFixture();
        var host = new FrameDriver(rush.Scene);
        rush.Rush.ResetRush();
        host.RunFrame();
        // Without a camera in the scene the labels keep their rotation.
        Assert.All(rush.Course.gates, gate => Assert.Equal(Quaternion.Identity, gate.label!.Transform.Rotation));

        var camera = rush.Scene.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 4.8f, -11.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 5.6f));
        camera.AddComponent<Camera>();
        // A locked gate is hidden, so its label is left out of the turning and stays at identity.
        rush.Gate(0, 1).Lock();
        host.RunFrame();

        var view = camera.Transform.Rotation;
        // If the camera itself looked along identity, the checks below could not tell a turned
        // label from an untouched one.
        Assert.NotEqual(Quaternion.Identity, view);
        Assert.Equal(Quaternion.Identity, rush.Gate(0, 1).label!.Transform.Rotation);
        Assert.All(rush.Course.gates.Where(gate => !gate.Locked), gate => Assert.Equal(view, gate.label!.Transform.Rotation));
    }
}
