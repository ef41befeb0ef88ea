/*
 * Checks how a gate looks after impacts, collection, a change of accent and the passing of time.
 * Create takes a presentation from the fixture, sets its accent and calls ResetPresentation,
 * without which Tick changes nothing. Time is passed in as an argument, so a test picks the
 * moments it needs and runs no frames. Colours are read back from property blocks, which exist
 * only while an effect overrides the material.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Presentation;

namespace Valdry.Tests.Presentation;

public sealed class GatePresentationTests
{
    /// <summary>
    /// Blue is already at 1 and stays there when tinted toward white, so red and green are what
    /// show the share.
    /// </summary>
    private static readonly Color Accent = new(0.2f, 0.4f, 1f, 1f);

    private static GatePresentation Create()
    {
        var presentation = PresentationFixture.Create(new GameScene());
        presentation.accent = Accent;
        presentation.ResetPresentation();
        return presentation;
    }

    /// <summary>
    /// Fails if the frame has no override, so it can only be used while a pulse is running.
    /// </summary>
    private static Color FrameTint(GatePresentation presentation)
    {
        Assert.True(presentation.frame!.PropertyBlock!.TryGetColor(ColorOverride.BaseColor, out var color));
        return color;
    }

    /// <summary>
    /// A straight blend from the accent to white: at share 0.5, red goes from 0.2 to 0.6 and green
    /// from 0.4 to 0.7.
    /// </summary>
    private static void AssertTowardWhite(Color actual, float share)
    {
        Assert.Equal(Accent.R + (1f - Accent.R) * share, actual.R, 4);
        Assert.Equal(Accent.G + (1f - Accent.G) * share, actual.G, 4);
        Assert.Equal(Accent.B + (1f - Accent.B) * share, actual.B, 4);
    }

    [Theory]
    [InlineData(0.055f, 0.5f, 3)]
    [InlineData(0.2f, 0.85f, 8)]
    public void AnImpactPulsesTintsAndBursts(float strength, float share, int particles)
    {
        var presentation = Create();
        presentation.ImpactStrength(strength, 1f);
        // The scale is set by the impact itself; no Tick is needed before it shows.
        Assert.Equal(new Vector3(1f + strength), presentation.valueRoot!.LocalScale);
        AssertTowardWhite(FrameTint(presentation), share);
        Assert.True(presentation.glowRenderer!.PropertyBlock!.TryGetColor(ColorOverride.BaseColor, out var glow));
        // The glow is twice white, above the usual range of 1, whatever the accent or strength.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), glow);
        Assert.Equal(particles, presentation.gateVfx!.ParticleCount);

        // Particles start 45 % toward white, on 8-bit channels.
        var start = presentation.gateVfx.Particles[0].color;
        // Red works out as 0.2 + 0.8 × 0.45 = 0.56, which is 142.8 of 255, rounded to 143 and so
        // about 0.5608.
        Assert.Equal(MathF.Round((0.2f + 0.8f * 0.45f) * 255f) / 255f, start.R, 5);
        Assert.Equal(1f, start.B, 5);
    }

    [Fact]
    public void ImpactSaysIncreasedWithTheStrongPulse()
    {
        var presentation = Create();
        presentation.Impact(true, 0f);
        Assert.Equal(1.2f, presentation.valueRoot!.LocalScale.X, 5);
        // A second impact at the same moment replaces the first: 1.055, not 1.255.
        presentation.Impact(false, 0f);
        Assert.Equal(1.055f, presentation.valueRoot.LocalScale.X, 5);
    }

    [Fact]
    public void ThePulseFadesOverAFifthOfASecond()
    {
        var presentation = Create();
        presentation.ImpactStrength(0.2f, 0f);
        // Halfway through 0.22 half the pulse is left: 1 + 0.2 × 0.5 = 1.1. The tint does not
        // simply halve, as half of its starting 0.85 would be 0.425.
        presentation.Tick(0.11f, true);
        Assert.Equal(1.1f, presentation.valueRoot!.LocalScale.X, 4);
        AssertTowardWhite(FrameTint(presentation), 0.375f);

        presentation.Tick(0.22f, true);
        Assert.Equal(1f, presentation.valueRoot.LocalScale.X, 5);
        // The override is removed, not set to the accent colour, so the material shows again.
        Assert.Null(presentation.frame!.PropertyBlock);
        Assert.Null(presentation.glowRenderer!.PropertyBlock);

        // At rest nothing is written again.
        presentation.valueRoot.LocalScale = new Vector3(3f);
        // The scale of 3 is a marker: a Tick that still wrote the rest pose would put it back to
        // 1.
        presentation.Tick(6f, true);
        Assert.Equal(3f, presentation.valueRoot.LocalScale.X);
    }

    [Fact]
    public void ResetPutsEverythingBackToRest()
    {
        var presentation = Create();
        // The pulse and the reward burst are both under way, so the reset has scale, tints,
        // visibility and particles to undo.
        presentation.ImpactStrength(0.2f, 1f);
        presentation.Collect(1f);
        presentation.ResetPresentation();
        Assert.Equal(Vector3.One, presentation.valueRoot!.LocalScale);
        Assert.Null(presentation.frame!.PropertyBlock);
        Assert.Null(presentation.glowRenderer!.PropertyBlock);
        Assert.False(presentation.RewardVisible);
        Assert.Equal(0, presentation.gateVfx!.ParticleCount);
        Assert.False(presentation.gateVfx.IsPlaying);
    }

    [Theory]
    [InlineData(3f, true, 0.35f, 0.8f)]
    [InlineData(3.21f, true, 0.9f, 0.2f)]
    [InlineData(3.42f, false, 0f, 0.8f)]
    [InlineData(4f, false, 0f, 0.8f)]
    public void TheRewardBurstGrowsFadesAndHides(float now, bool visible, float scale, float alpha)
    {
        var presentation = Create();
        // The opacity of 0.8 is what the expected values start from: a quarter of it is 0.2.
        presentation.rewardRenderer!.sharedMaterial = new Material("burst", new Color(0.2f, 0.5f, 1f, 0.8f));
        presentation.Collect(3f);
        Assert.Equal(12, presentation.gateVfx!.ParticleCount);
        // The burst starts at 3 and lasts 0.42, so 3.21 is halfway and at 3.42 it is already
        // hidden.
        presentation.Tick(now, true);
        Assert.Equal(visible, presentation.RewardVisible);
        if (visible)
        {
            Assert.Equal(scale, presentation.rewardBurst!.LocalScale.X, 4);
        }

        // It fades as it spreads (to a quarter of its opacity halfway) and is left untinted once hidden.
        Assert.Equal(alpha, presentation.rewardRenderer.ResolvedColor.A, 4);
        // Dropping the override on hiding is what brings the opacity back to the material's 0.8.
        Assert.Equal(visible, presentation.rewardRenderer.HasPropertyBlock);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, "neutral")]
    [InlineData(1f, 0.12f, 0.16f, "negative")]
    [InlineData(0.08f, 0.88f, 0.33f, "positive")]
    public void SetAccentPicksTheGlowByColour(float r, float g, float b, string glow)
    {
        var presentation = Create();
        var material = new Material("accent", new Color(r, g, b));
        presentation.SetAccent(material, new Color(r, g, b, 1f));
        // The mesh name tells which glow was chosen: equal channels give the neutral one, mostly
        // red the negative and mostly green the positive.
        Assert.Equal(glow, ((MeshRenderer)presentation.glowRenderer!).mesh!.name);
        Assert.Same(material, presentation.frame!.sharedMaterial);
        Assert.Same(material, presentation.rewardRenderer!.sharedMaterial);
        Assert.Same(material, presentation.haloRenderer!.sharedMaterial);
    }

    [Fact]
    public void TickBeforeInitialisationChangesNothing()
    {
        // Taken straight from the fixture, without the reset that Create does.
        var presentation = PresentationFixture.Create(new GameScene());
        // Shown by hand, so that a Tick which hid or resized the burst would be noticed.
        presentation.rewardBurst!.SceneObject.SetActive(true);
        presentation.Tick(1f, true);
        Assert.Equal(Vector3.One, presentation.valueRoot!.LocalScale);
        Assert.Equal(new Vector3(3f, 1f, 1.5f), presentation.groundGlow!.LocalScale);
        Assert.Equal(new Vector3(0f, 4f, 0f), presentation.weaponPivot!.LocalPosition);
        Assert.Equal(Vector3.One, presentation.rewardBurst.LocalScale);
        Assert.True(presentation.RewardVisible);
    }

    [Fact]
    public void WhileAvailableTheGlowBreathesAndTheWeaponBobsAndTurns()
    {
        var presentation = Create();
        const float now = 0.7f;
        presentation.Tick(now, true);
        // The rest width of 3 swells and shrinks by up to 3.5 %; at 0.7 it is about 3.1033.
        Assert.Equal(3f * (1f + 0.035f * MathF.Sin(2.5f * now)), presentation.groundGlow!.LocalScale.X, 4);
        var s = MathF.Sin(2.2f * now);
        Assert.Equal(4f + 0.12f * s, presentation.weaponPivot!.LocalPosition.Y, 4);
        // The weapon swings up to 28° to either side and does not spin. The bob and the halo share
        // one sine, so they move in step.
        var turn = Transform.Yaw(28f * MathF.Sin(0.65f * now));
        Assert.Equal(turn.Y, presentation.weaponPivot.LocalRotation.Y, 4);
        Assert.Equal(2f * (1f + 0.035f * s), presentation.halo!.LocalScale.X, 4);

        presentation.Tick(2f, false); // out of play: everything keeps its last pose
        Assert.Equal(4f + 0.12f * s, presentation.weaponPivot.LocalPosition.Y, 4);

        presentation.ResetPresentation();
        // Reset returns to the pose the fixture gave, a height of 4, not to zero.
        Assert.Equal(new Vector3(0f, 4f, 0f), presentation.weaponPivot.LocalPosition);
        Assert.Equal(System.Numerics.Quaternion.Identity, presentation.weaponPivot.LocalRotation);
        Assert.Equal(new Vector3(2f), presentation.halo.LocalScale);
    }

    [Fact]
    public void ABillboardTurnsTheValueToTheCamera()
    {
        var scene = new GameScene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.LocalRotation = Transform.Yaw(30f);
        var presentation = PresentationFixture.Create(scene);
        presentation.billboard = true;
        presentation.ResetPresentation();
        presentation.Tick(0f, true);
        // World rotations are compared, so turns of objects above the value count too. A yaw of
        // 30° has a Y of sin 15°, about 0.2588, so an unturned value with Y 0 would fail.
        Assert.Equal(camera.Transform.Rotation.Y, presentation.valueRoot!.Rotation.Y, 4);
    }
}
