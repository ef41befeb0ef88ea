/*
 * Checks the level-one course as assembled: where tires and gates stand, which gate belongs to
 * which tire, what is active, the lane divider and the gates' glow meshes. Most tests get a fresh
 * course from Build and compare it with the RunSettings it was built from. The divider test
 * assembles a run with RunAssembly, and the play-through steers a CourseRun on a FrameDriver until
 * its tires and guarded gates are dealt with. Scenes are built inside the tests, so no state
 * passes from one test to another.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Gates;
using Valdry.Obstacles;
using Valdry.Platform;
using Valdry.Scene.Composition;
using Valdry.Scenery;
using Valdry.Tuning;

namespace Valdry.Tests.Scene.Composition;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation-measuring classes
/// that share this name do not run alongside each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class LevelOneCourseTests
{
    /// <summary>
    /// Hands back the settings together with the course, because expected health and positions must
    /// come from the same instance the course was built with.
    /// </summary>
    private static (GameScene scene, LevelOneCourse course, RunSettings settings) Build()
    {
        var scene = new GameScene();
        var settings = new RunSettings();
        return (scene, LevelOneCourse.Build(scene, settings, SceneAssets.Build(scene)), settings);
    }

    [Fact]
    public void OneTirePerStageWhereTheLaneWillBeAtItsProgress()
    {
        var (_, course, settings) = Build();
        var tires = course.Obstacles.tires;
        Assert.Equal(15, tires.Length);
        for (var i = 0; i < tires.Length; i++)
        {
            // Tires and stages are paired by index, so the course must keep its tires in the order
            // of the stage table.
            var stage = settings.tireStages[i];
            Assert.Equal(stage.kind, tires[i].kind);
            Assert.Equal(settings.TireHealthAt(stage.progress), tires[i].initialHealth);
            // A stage at progress 0.5 is expected at z = 5 + 819.2 × 0.5 = 414.6, compared to
            // three decimals.
            Assert.Equal(5f + 3.2f * 256f * stage.progress, tires[i].Transform.Position.Z, 3);
            Assert.Equal(LaneLayout.BonusX, tires[i].Transform.Position.X);
            Assert.Same(course.Lane.Transform, tires[i].Transform.Parent);
        }
    }

    [Fact]
    public void TheFixedPointsOtherPartsRelyOn()
    {
        var (_, course, _) = Build();
        // The reset comes first, so the gate values read below are the ones it leaves behind.
        course.Course.ResetCourse();
        var gates = course.Course.gates;
        Assert.NotNull(gates[0].blocker);
        Assert.Equal(GateKind.Evolving, gates[2].kind);
        Assert.Equal(GateKind.Negative, gates[6].kind);
        Assert.True(gates[6].shootable);
        Assert.True(gates[6].evolving.Value < 0);
        Assert.True(gates[6].Targetable);
        // Assert.Single fails on no match as well as on several, so this also proves that the
        // course has exactly one weapon gate.
        var weaponGate = Assert.Single(gates, gate => gate.kind == GateKind.Weapon);
        Assert.Equal("SMG", weaponGate.pickupWeapon!.meshName);
        Assert.Equal(TireKind.Weapon, weaponGate.blocker!.kind);
    }

    [Fact]
    public void GuardedGatesStandBehindTheirTiresOnTheBonusLane()
    {
        var (_, course, settings) = Build();
        var guarded = course.Course.gates.Where(gate => gate.blocker is not null).ToArray();
        // The fixed count keeps the loop below from passing on an empty or shortened selection.
        Assert.Equal(11, guarded.Length);
        foreach (var gate in guarded)
        {
            var tire = gate.blocker!;
            Assert.Equal(tire.Transform.Position.Z + LevelOneCourse.GuardedGateOffset, gate.Transform.Position.Z, 3);
            Assert.Equal(LaneLayout.BonusX, gate.Transform.Position.X);
            Assert.Equal(LaneLayout.BonusWidth, gate.width);
            // The tire decides the gate. A bonus tire whose stage has recruits above zero leads to
            // an Add gate, and one with zero recruits to an Evolving gate, so the arm with the
            // condition must stay ahead of the plain Bonus arm. The stage is found through the
            // tire's index; a blocker that is not among the course's tires would give -1 and
            // throw.
            var expected = tire.kind switch
            {
                TireKind.Weapon => GateKind.Weapon,
                TireKind.Bonus when settings.tireStages[Array.IndexOf(course.Obstacles.tires, tire)].recruits > 0 => GateKind.Add,
                TireKind.Bonus => GateKind.Evolving,
                _ => GateKind.Add,
            };
            Assert.Equal(expected, gate.kind);
        }

        // Passage tires guard nothing; gates without a tire stand on the main lane, right of the divider.
        Assert.DoesNotContain(guarded, gate => gate.blocker!.kind == TireKind.Passage);
        // The left edge is the centre minus half the width: a gate 4 wide centred at x = 3 starts
        // at x = 1.
        Assert.All(course.Course.gates.Where(gate => gate.blocker is null), gate =>
            Assert.True(gate.Transform.Position.X - gate.width * 0.5f >= LaneLayout.DividerX));
    }

    [Fact]
    public void CopiesAreLiveAndTheTemplatesStayHidden()
    {
        var (scene, course, _) = Build();
        Assert.False(scene.Find(SceneAssets.TemplatesName)!.ActiveSelf);
        // ActiveInHierarchy also needs active parents, so a copy left under the hidden templates
        // object would fail here even if its own flag were set.
        Assert.All(course.Obstacles.tires, tire => Assert.True(tire.SceneObject.ActiveInHierarchy));
        Assert.All(course.Course.gates, gate => Assert.True(gate.SceneObject.ActiveInHierarchy));
        var gates = course.Course.gates;
        // As many distinct components as gates means that no two gates share one, so changing one
        // gate's value or look cannot change another's.
        Assert.Equal(gates.Length, gates.Select(gate => gate.evolving).Distinct().Count());
        Assert.Equal(gates.Length, gates.Select(gate => gate.presentation).Distinct().Count());
        Assert.All(gates, gate => Assert.Same(gate.SceneObject, gate.presentation!.SceneObject));
    }

    [Fact]
    public void TheBridgeCarriesTheLaneDivider()
    {
        var scene = new GameScene();
        var run = RunAssembly.Build(scene);
        var divider = scene.Find(BridgeScenery.DividerName);
        Assert.NotNull(divider);
        var renderer = divider.GetComponent<Renderer>()!;
        var bounds = renderer.Bounds;
        Assert.Equal(LaneLayout.DividerX, bounds.Center.X, 4);
        // Extents are half sizes and are doubled here; the divider has to span at least 239 of the
        // bridge's 240 units of length.
        Assert.True(bounds.Extents.Z * 2f >= 239f);

        var bridge = run.Bridge!;
        Assert.Equal(10.4f, bridge.roadWidth);
        Assert.Equal(240f, bridge.length);
        Assert.NotNull(bridge.water);
        Assert.NotNull(bridge.spanTemplate);
        Assert.False(bridge.spanTemplate!.ActiveSelf);
        Assert.True(bridge.spansRoot!.ChildCount > 0);
        Assert.True(bridge.towersRoot!.ChildCount > 0);
        Assert.True(bridge.cablesRoot!.ChildCount > 0);
        Assert.Equal(bridge.roadWidth, scene.Find("Road")!.Transform.LocalScale.X);
    }

    [Fact]
    public void TheWholeCourseRunsWithoutAllocating()
    {
        var host = new FrameDriver();
        var run = CourseRun.Create(host);
        // Steering and 120 warm-up frames come before the measurement, so first-use allocations
        // are not counted.
        run.Steer(LaneLayout.BonusX);
        host.RunFrames(120);
        // Created outside the measured call, because making the delegate allocates.
        Func<bool> finishedCheck = () => run.Finished;

        var finished = false;
        // The limit is 54,000 frames, fifteen minutes at 60 frames a second. RunUntil's result is
        // stored and asserted later, which keeps the assertions out of the measurement.
        var allocated = Allocations.During(() => finished = host.RunUntil(finishedCheck, maxFrames: 60 * 900));

        Assert.True(finished, $"course unfinished after {run.run.Director.Elapsed:F0} s at lane distance {run.Course.Lane.Distance:F0}");
        Assert.Equal(0L, allocated);
        Assert.All(run.Course.Obstacles.tires, tire => Assert.True(tire.Destroyed));
        var guarded = run.Course.Course.gates.Where(gate => gate.blocker is not null).ToArray();
        // Finished also accepts a guarded gate that was locked, so collection has to be asserted
        // separately.
        Assert.All(guarded, gate => Assert.True(gate.Consumed, gate.SceneObject.Name + " was not collected"));
        Assert.Equal("SMG", run.run.Army.Weapon.meshName);
        Assert.True(run.run.Army.Count > 20);
        Assert.True(run.collected >= guarded.Length);
        Assert.True(run.run.Combat.Shots > 0);
    }

    [Fact]
    public void EveryGlowAGateCanSwitchToIsPreparedWithTheScene()
    {
        var (_, course, _) = Build();
        foreach (var gate in course.Course.gates)
        {
            var glow = gate.presentation!.glowRenderer as MeshRenderer;
            Assert.NotNull(glow);
            // The meshes a glow can show are its current one plus its alternates. Assert.Superset
            // takes the required set first, and null glows are dropped from it, so a gate lacking
            // one of the three looks still passes.
            var prepared = glow.alternates.Append(glow.mesh).ToHashSet();
            Assert.Superset(new HashSet<Mesh?> { gate.presentation.negativeGlow, gate.presentation.neutralGlow, gate.presentation.positiveGlow }
                .Where(mesh => mesh is not null).ToHashSet(), prepared);
        }
    }
}
