/*
 * Follows a single Soldier body outside any squad through spawning, hits, death and reuse. Times
 * are handed in by the tests: TakeDamage and Spawn set end times, and TickFeedback compares them
 * with the time it is given to end the flash or shape the spawn pop. Only the animation needs the
 * scene's frame driver to move on. Several tests leave a body in a used state on purpose, since
 * bodies are pooled and a new life must not inherit anything from the last.
 */
using System.Numerics;
using Valdry.Army;
using Valdry.Platform;

namespace Valdry.Tests.Army;

public sealed class SoldierTests
{
    private static readonly Color HitColor = new(1f, 0.42f, 0.27f, 1f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// scene.
    /// </summary>
    private readonly SquadScene fixture = new();

    private Soldier Spawned(float health = 90f, float firstShot = 0f)
    {
        var body = fixture.Body();
        body.Spawn(health, SquadScene.Rifle, firstShot);
        return body;
    }

    private static Renderer[] RenderersOf(Soldier body)
    {
        var found = new List<Renderer>();
        // Hidden objects are included because a weapon mesh that is switched off must be flashed
        // and cleared like the rest.
        body.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return found.ToArray();
    }

    private static bool Flashing(Soldier body) => RenderersOf(body).All(r => r.HasPropertyBlock && r.ResolvedColor == HitColor);

    /// <summary>
    /// This is not the opposite of Flashing: a body with only some renderers coloured satisfies
    /// neither, so a half-finished flash or clean-up fails both checks.
    /// </summary>
    private static bool Plain(Soldier body) => RenderersOf(body).All(r => !r.HasPropertyBlock);

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NonPositiveHitsChangeNothing(float amount)
    {
        var body = Spawned();
        Assert.False(body.TakeDamage(amount, 1f));
        Assert.Equal(90f, body.Health);
        Assert.True(Plain(body));
    }

    [Fact]
    public void TheKillingHitReturnsTrueOnceAndHitsOnTheDeadDoNothing()
    {
        var body = Spawned(health: 10f);
        Assert.False(body.TakeDamage(4f, 1f));
        Assert.Equal(6f, body.Health);
        Assert.True(body.TakeDamage(50f, 2f));
        // Health stops at 0 although the hit of 50 exceeds the 6 that were left.
        Assert.Equal(0f, body.Health);
        Assert.False(body.Alive);
        Assert.Equal("Death", body.animator!.State);

        // Lets the flash of the killing hit run out, so a flash seen after the next hit could come
        // only from that hit.
        body.TickFeedback(5f);
        Assert.True(Plain(body));
        Assert.False(body.TakeDamage(1f, 5f));
        Assert.True(Plain(body), "a hit on the dead must not flash");
    }

    [Fact]
    public void AKillingHitFlashesLongerAndSetsTheRecycleTime()
    {
        var body = Spawned(health: 10f);
        // A living body has no recycle time, and infinity keeps it from ever comparing as due.
        Assert.Equal(float.PositiveInfinity, body.RecycleAt);
        Assert.True(body.TakeDamage(10f, 10f));
        // Recycling comes 0.85 s after the death, the flash ends after 0.18 s; both limits are
        // inclusive.
        Assert.Equal(10.85f, body.RecycleAt, 5);

        body.TickFeedback(10.17f);
        Assert.True(Flashing(body));
        body.TickFeedback(10.18f);
        Assert.True(Plain(body));
    }

    [Fact]
    public void ASurvivedHitFlashesBrieflyAndASecondHitOnlyExtendsIt()
    {
        var body = Spawned();
        // A survived hit flashes for 0.09 s, so this one alone would end at 5.09. The second hit
        // at 5.08 moves the end to 5.17, which is why 5.16 still flashes.
        body.TakeDamage(1f, 5f);
        Assert.True(Flashing(body));
        body.TickFeedback(5.08f);
        Assert.True(Flashing(body));
        body.TakeDamage(1f, 5.08f);
        body.TickFeedback(5.16f);
        Assert.True(Flashing(body), "the second hit moves the end of the flash to 5.17");
        body.TickFeedback(5.17f);
        Assert.True(Plain(body));
        Assert.Equal(88f, body.Health);
    }

    /// <summary>
    /// A name without a mesh hides both meshes but is still recorded as the current weapon.
    /// </summary>
    [Theory]
    [InlineData("AK", true, false)]
    [InlineData("SMG", false, true)]
    [InlineData("Laser", false, false)]
    public void SetWeaponShowsTheMeshOfThatName(string meshName, bool ak, bool smg)
    {
        var body = Spawned();
        body.SetWeapon(new() { meshName = meshName });
        Assert.Equal(meshName, body.CurrentWeapon);
        Assert.Equal(ak, body.akMesh!.ActiveSelf);
        Assert.Equal(smg, body.smgMesh!.ActiveSelf);
        Assert.Equal("AK", body.akMesh.Name);
        Assert.Equal("SMG", body.smgMesh.Name);
    }

    [Fact]
    public void AnimateRestartsOnlyOnAChangeOfStateAndDeathPlaysAtNormalSpeed()
    {
        var body = Spawned(health: 10f);
        var player = body.animator!;
        body.Animate("Idle_Shoot");
        // The state time advances only with the scene's frames, so some must pass before a restart
        // could be noticed.
        fixture.Host.RunFrames(10);
        var played = player.StateTime;
        Assert.True(played > 0f);

        // Owners call it every frame: the same state keeps playing.
        body.Animate("Idle_Shoot");
        // No frame runs in between, so the time must be exactly equal; a restart would set it to
        // 0.
        Assert.Equal(played, player.StateTime);
        body.Animate("Attack");
        Assert.Equal(("Attack", 0f), (player.State, player.StateTime));

        // An owner may have changed the playback speed. Both death and a new spawn must put it
        // back to 1.
        player.Speed = 2.5f;
        body.TakeDamage(10f, 1f);
        Assert.Equal(("Death", 1f), (player.State, player.Speed));

        player.Speed = 3f;
        body.Spawn(10f, SquadScene.Rifle, 2f);
        Assert.Equal(("Idle", 1f), (player.State, player.Speed));
    }

    [Fact]
    public void AimTurnsOnTheGroundAndIgnoresAPointStraightAbove()
    {
        var body = Spawned();
        body.Transform.Position = new Vector3(1f, 0f, 2f);
        // The target is 3 to the side and 7 up. Height is dropped, so the body turns fully towards
        // x without tilting.
        body.Aim(new Vector3(4f, 7f, 2f));
        Assert.Equal(1f, body.Transform.Forward.X, 4);
        Assert.Equal(0f, body.Transform.Forward.Y, 4);

        var turned = body.Transform.Rotation;
        // Only 0.01 away on each ground axis, too close to give a direction, so the old rotation
        // stays.
        body.Aim(new Vector3(1.01f, 9f, 2.01f));
        Assert.Equal(turned, body.Transform.Rotation);
    }

    [Fact]
    public void DespawnHidesAtOnceAndFreesTheBody()
    {
        var body = Spawned();
        // Starts a flash so that Despawn has one to remove.
        body.TakeDamage(1f, 0f);
        body.Despawn();
        Assert.False(body.Alive);
        // Zero makes the body free at once, unlike a death, which holds it for 0.85 s.
        Assert.Equal(0f, body.RecycleAt);
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.True(Plain(body));
    }

    [Fact]
    public void TheSpawnPopSwellsForAQuarterSecondAfterTheFirstShotTime()
    {
        var body = Spawned(firstShot: 2f);
        var rest = body.Transform.LocalScale;
        body.TickFeedback(1.9f);
        Assert.Equal(rest, body.Transform.LocalScale);
        // The pop lasts 0.23 s and follows half a sine wave, so its peak of 14 percent lies at
        // 0.115 s. It starts at the first shot time, which is why 1.9 shows nothing.
        body.TickFeedback(2f + 0.115f);
        Assert.Equal(rest.Y * 1.14f, body.Transform.LocalScale.Y, 4);
        body.TickFeedback(2.23f);
        Assert.Equal(rest, body.Transform.LocalScale);
    }

    [Fact]
    public void ASpawnFullyResetsABodyFromItsLastLife()
    {
        var body = Spawned(health: 5f);
        var rest = body.Transform.LocalScale;
        // Stops in the middle of the pop, then kills the body and lets the death play, so scale,
        // colour and pose are all away from rest before the second spawn.
        body.TickFeedback(0.1f);
        body.TakeDamage(5f, 0.1f);
        fixture.Host.RunFrames(60);

        body.Spawn(40f, SquadScene.Smg, 3f);
        Assert.True(body.Alive);
        Assert.Equal(40f, body.MaxHealth);
        Assert.Equal(3f, body.NextShot);
        Assert.Equal(float.PositiveInfinity, body.RecycleAt);
        Assert.Equal(rest, body.Transform.LocalScale);
        Assert.True(Plain(body));
        Assert.Equal("Idle", body.animator!.State);
        Assert.Equal("SMG", body.CurrentWeapon);
    }

    [Fact]
    public void AMeleeSpawnTakesItsScaleAndNeverShoots()
    {
        var body = Spawned();
        // The arguments are health, scale and the time a death takes: dying at 4 s with 1.2 gives
        // a recycle time of 5.2.
        body.SpawnMelee(30f, 1.4f, 1.2f);
        Assert.Equal(new Vector3(1.4f), body.Transform.LocalScale);
        Assert.Equal(string.Empty, body.CurrentWeapon);
        // An infinite next shot is never due, so no separate melee check is needed to hold fire.
        Assert.Equal(float.PositiveInfinity, body.NextShot);
        body.TakeDamage(30f, 4f);
        Assert.Equal(5.2f, body.RecycleAt, 5);

        // Leaves the body swollen at scale 1.4. The next spawn must take 0.9 as its base and not
        // build on the size left over.
        body.TickFeedback(0.1f);
        body.SpawnMelee(30f, 0.9f, 1f);
        body.TickFeedback(0.1f);
        // At 0.1 s of 0.23 the swelling is about 13.7 percent, so 0.9 becomes about 1.023.
        Assert.Equal(0.9f * (1f + 0.14f * MathF.Sin(0.1f / 0.23f * MathF.PI)), body.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AimPointAndMuzzleFollowTheBodyScale()
    {
        var body = Spawned();
        body.Transform.Position = new Vector3(2f, 0f, 1f);
        // The template's own scale of 0.65 is in force here, and the heights and offsets below are
        // world distances that include it.
        Assert.Equal(0.65f, body.Transform.LossyScale.Y, 5);
        Assert.Equal(0.85f, body.AimPoint.Y, 4);
        Assert.Equal(1f + 0.55f, body.Muzzle.Z, 4);
        Assert.Equal(2f, body.Muzzle.X, 4);
    }
}
