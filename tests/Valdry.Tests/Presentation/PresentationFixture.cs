/*
 * Builds a GatePresentation with its visual parts filled in, so that tests can watch feedback
 * without a full gate. Create hangs the part objects under one root, and Attach does the same on
 * an existing gate's own object and links the two. The scene passed in owns the objects made here.
 */
using System.Numerics;
using Valdry.Gates;
using Valdry.Platform;
using Valdry.Presentation;

namespace Valdry.Tests.Presentation;

/// <summary>A bare presentation with every optional part, for tests that watch the feedback.</summary>
internal static class PresentationFixture
{
    public static GatePresentation Create(GameScene scene, SceneObject? owner = null)
    {
        // Without an owner the presentation gets a root object of its own.
        var root = owner ?? scene.CreateObject("Presented");
        var presentation = root.AddComponent<GatePresentation>();
        presentation.valueRoot = scene.CreateObject("Value", root).Transform;
        presentation.frame = scene.CreateObject("Frame", root).AddComponent<MeshRenderer>();
        presentation.frame.sharedMaterial = new Material("frame", Color.White);
        var burst = scene.CreateObject("Burst", root);
        // The burst starts hidden, so a test can see a reward switch it on.
        burst.SetActive(false);
        presentation.rewardBurst = burst.Transform;
        presentation.rewardRenderer = burst.AddComponent<MeshRenderer>();
        presentation.weaponPivot = scene.CreateObject("Weapon", root).Transform;
        presentation.weaponPivot.LocalPosition = new Vector3(0f, 4f, 0f);
        presentation.halo = scene.CreateObject("Halo", root).Transform;
        // The scales of halo and glow differ from 1, so a test can tell scaling from the resting
        // size apart from setting an absolute size.
        presentation.halo.LocalScale = new Vector3(2f);
        presentation.haloRenderer = presentation.halo.SceneObject.AddComponent<MeshRenderer>();
        presentation.groundGlow = scene.CreateObject("Glow", root).Transform;
        presentation.groundGlow.LocalScale = new Vector3(3f, 1f, 1.5f);
        var glow = presentation.groundGlow.SceneObject.AddComponent<MeshRenderer>();
        presentation.glowRenderer = glow;
        presentation.negativeGlow = new Mesh("negative");
        presentation.neutralGlow = new Mesh("neutral");
        presentation.positiveGlow = new Mesh("positive");
        presentation.gateVfx = scene.CreateObject("Sparks", root).AddComponent<ParticleEmitter>();
        return presentation;
    }

    public static GatePresentation Attach(GameScene scene, Gate gate)
    {
        // The gate's own object is the root, so the parts move and hide with the gate.
        gate.presentation = Create(scene, gate.SceneObject);
        return gate.presentation;
    }
}
