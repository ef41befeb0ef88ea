/*
 * Poses soldiers through their animator at chosen moments, then measures joint rotations and the
 * world positions of body parts. Bodies come from the SquadScene fixture, armed through Spawn or
 * unarmed through SpawnMelee, and Pose starts a state and advances it by hand, so no frame loop is
 * involved. The tests hold the poses to repeatability, an upright head, a lasting fall, hands on
 * the weapon, alternating feet and clones that leave the template alone.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Tests.Army;

namespace Valdry.Tests.Scene.Templates;

public sealed class SoldierPoseDriverTests
{
    private static readonly string[] AllStates = ["Idle", "Idle_Shoot", "Run_Gun", "Run", "Attack", "Punch", "Death"];
    private static readonly float[] Moments = [0.05f, 0.2f, 0.35f, 0.5f, 0.8f, 1.3f, 2.5f];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no pose carries over from
    /// one case to the next.
    /// </summary>
    private readonly SquadScene fixture = new();

    private Soldier Armed(string weapon = "AK")
    {
        var body = fixture.Body();
        body.Spawn(90f, new() { meshName = weapon }, 0f);
        return body;
    }

    private static void Pose(Soldier body, string state, float seconds)
    {
        body.animator!.Play(state);
        body.animator.Advance(seconds);
    }

    private static Transform Part(Soldier body, string name) => body.SceneObject.Find(name)!.Transform;

    private static float HeadHeight(Soldier body) => Part(body, "Head").Position.Y;

    /// <summary>
    /// Returns local rotations in a fixed joint order, so two results can be compared element by
    /// element. A joint left unwired on the driver throws here instead of being skipped.
    /// </summary>
    private static Quaternion[] Joints(Soldier body)
    {
        var driver = body.SceneObject.GetComponent<SoldierPoseDriver>()!;
        Transform?[] joints = [driver.rig, driver.spine, driver.neck, driver.shoulderL, driver.elbowL, driver.shoulderR, driver.elbowR, driver.hipL, driver.kneeL, driver.hipR, driver.kneeR, driver.weapon];
        return joints.Select(j => j!.LocalRotation).ToArray();
    }

    /// <summary>A body holding <paramref name="weapon"/>, or a melee body when it is empty, at rest.</summary>
    private Soldier ArmedOrMelee(string weapon)
    {
        var body = fixture.Body();
        if (weapon.Length > 0)
        {
            body.Spawn(90f, new() { meshName = weapon }, 0f);
        }
        else
        {
            body.SpawnMelee(90f, 0.65f, 1f);
        }

        // Rebind brings the body to its rest pose, which callers record as the baseline for
        // rotations and head height.
        body.animator!.Rebind();
        return body;
    }

    [Theory]
    [InlineData("AK")]
    [InlineData("")]
    public void EveryStatePosesTheBodyAwayFromRestAndRepeatsExactly(string weapon)
    {
        var body = ArmedOrMelee(weapon);
        var rest = Joints(body);
        foreach (var state in AllStates)
        {
            foreach (var moment in Moments)
            {
                Pose(body, state, moment);
                var posed = Joints(body);
                Assert.NotEqual(rest, posed);
                // Going through Idle first moves the joints elsewhere, so a pose that leaves a
                // joint unset would keep Idle's rotation and differ from the first result.
                Pose(body, "Idle", 0.3f);
                Pose(body, state, moment);
                Assert.Equal(posed, Joints(body));
            }
        }
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Idle_Shoot")]
    [InlineData("Run_Gun")]
    [InlineData("Run")]
    [InlineData("Attack")]
    [InlineData("Punch")]
    public void LivingStatesKeepTheHeadUp(string state)
    {
        var body = Armed();
        body.animator!.Rebind();
        var standing = HeadHeight(body);
        foreach (var moment in Moments)
        {
            Pose(body, state, moment);
            // With a standing head at 1.6, the allowed band is 1.36 to 1.68: room for a crouch or
            // a bob, not for a fall.
            Assert.InRange(HeadHeight(body), standing * 0.85f, standing * 1.05f);
        }
    }

    [Theory]
    [InlineData("AK")]
    [InlineData("")]
    public void DeathFallsAndStaysDown(string weapon)
    {
        var body = ArmedOrMelee(weapon);
        var standing = HeadHeight(body);
        Pose(body, "Death", 0.02f);
        Assert.True(HeadHeight(body) > standing * 0.8f, "the fall starts standing");

        // The fall must be over by 0.85 s: that height is the reference, and the poses at 1.5, 4
        // and 30 s must match it to five decimals, so the body neither sinks further nor loops
        // back up.
        Pose(body, "Death", 0.85f);
        var down = HeadHeight(body);
        Assert.True(down < standing * 0.3f, $"head at {down} after the fall");
        foreach (var later in new[] { 1.5f, 4f, 30f })
        {
            Pose(body, "Death", later);
            Assert.Equal(down, HeadHeight(body), 5);
        }

        // Rebind must undo the fall completely, or a reused body would start from a lying pose.
        body.animator!.Rebind();
        Assert.Equal(standing, HeadHeight(body), 5);
    }

    [Theory]
    [InlineData("AK", "Idle")]
    [InlineData("AK", "Idle_Shoot")]
    [InlineData("AK", "Run_Gun")]
    [InlineData("SMG", "Idle_Shoot")]
    [InlineData("SMG", "Run_Gun")]
    public void ArmedSoldiersKeepBothHandsOnTheirWeapon(string weapon, string state)
    {
        var body = Armed(weapon);
        // The trigger grip is the same for both weapons, while the support grip depends on the
        // weapon's name.
        var support = weapon == "SMG" ? SoldierPoseDriver.SmgSupportGrip : SoldierPoseDriver.AkSupportGrip;
        foreach (var moment in Moments)
        {
            Pose(body, state, moment);
            var gun = Part(body, "Weapon");
            // TransformPoint turns the grip from the weapon's own space into world space, where
            // the hand is measured. The right hand may be off by 0.01 and the left by 0.03.
            Assert.True(Vector3.Distance(Part(body, "Hand.R").Position, gun.TransformPoint(SoldierPoseDriver.TriggerGrip)) < 0.01f,
                $"right hand off the grip at {moment}");
            Assert.True(Vector3.Distance(Part(body, "Hand.L").Position, gun.TransformPoint(support)) < 0.03f,
                $"left hand off the support at {moment}");
        }
    }

    [Fact]
    public void RunningAlternatesTheFeet()
    {
        var body = fixture.Body();
        body.SpawnMelee(90f, 0.65f, 1f);
        // Positive when the left boot is further along Z than the right one, negative when it
        // trails.
        float Lead(float seconds)
        {
            Pose(body, "Run", seconds);
            return Part(body, "Boot.L").Position.Z - Part(body, "Boot.R").Position.Z;
        }

        // A quarter of a stride cycle at 1.55 cycles a second is about 0.161 s, and three quarters
        // about 0.484 s. The feet should be furthest apart there, with opposite signs; the number
        // has to follow the run's cadence.
        var quarter = 0.25f / 1.55f;
        Assert.True(Lead(quarter) > 0.2f);
        Assert.True(Lead(3f * quarter) < -0.2f);
    }

    [Fact]
    public void AClonePosesOnlyItsOwnJoints()
    {
        var body = Armed();
        Pose(body, "Death", 2f);
        // If the clone's driver still pointed at the template's joints, the template's rig would
        // turn while the clone's stayed at rest. The two assertions rule out both halves of that.
        Assert.Equal(Quaternion.Identity, fixture.Template.SceneObject.Find("Rig")!.Transform.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, Part(body, "Rig").LocalRotation);
    }
}
