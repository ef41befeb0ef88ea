/*
 * Builds a scene with 200 moving bodies, a camera and a tappable button, and demands that 300
 * frames of it allocate nothing. Body changes its transform, renderers, label, particles and
 * animation in Update and blinks in a routine, HostReader then reads renderers, camera and button
 * in LateUpdate, and RunTapping feeds the mouse before each frame. A warm-up runs first and is not
 * measured. Code in these components runs inside the measurement, so it must reuse its strings,
 * lists and wait objects.
 */
using System.Collections;
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Tests.Platform;

[Collection(AllocationCollection.Name)]
public sealed class SteadyStateAllocationTests
{
    private static readonly ProfilerMarker BodyMarker = new("Valdry.Tests.Body");
    /// <summary>
    /// Made once, since building the label text in Update would allocate a string.
    /// </summary>
    private static readonly string[] Labels = ["0", "1", "2", "3", "4"];
    private static readonly string[] States = ["Idle", "Run"];

    private sealed class LimbPoser : Component, IPoseDriver
    {
        public Transform? arm;

        public void ResetPose() => arm!.LocalRotation = Quaternion.Identity;

        /// <summary>
        /// In "Run" the arm swings about X by at most one radian either way; in another state it is
        /// held at zero.
        /// </summary>
        public void Pose(string state, float seconds) =>
            arm!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, state == "Run" ? MathF.Sin(seconds * 8f) : 0f);
    }

    /// <summary>Moves its body and touches every renderer kind on it the way game code would.</summary>
    private sealed class Body : Component
    {
        public int index;
        public ColorOverride block = new();
        /// <summary>
        /// Cleared and filled again each frame, so it keeps its capacity and stops growing after
        /// the first frames.
        /// </summary>
        public readonly List<Renderer> found = new();
        /// <summary>
        /// The same two wait objects are yielded on every round of Blink, as new ones would count
        /// as allocations.
        /// </summary>
        private readonly WaitForSeconds pause = new(0.1f);
        private readonly WaitForSecondsRealtime realPause = new(0.05f);

        protected internal override void Start() => StartRoutine(Blink());

        protected internal override void Update()
        {
            using (BodyMarker.Auto())
            {
                var frame = Scene.Time.FrameCount + index;
                // Lays the bodies out in rows of 20 by integer division: index 45 gets x = 5 and z
                // = 2, plus a sway of up to 1 along Z.
                Transform.LocalPosition = new Vector3(index % 20, 0f, index / 20 + MathF.Sin(frame * 0.05f));
                Transform.LocalRotation = Transform.Yaw(frame);
                // The text changes every 30 frames; at frame 59, 59 / 30 is 1, giving "1". Bodies
                // without a TextLabel skip the assignment, and since index is part of frame, the
                // bodies do not all change together.
                SceneObject.GetComponent<TextLabel>()?.Text = Labels[frame / 30 % Labels.Length];
                if (frame % 15 == 0)
                {
                    SceneObject.GetComponent<ParticleEmitter>()?.Emit(6, Color.Yellow);
                    // The state alternates every 15 frames: 30 / 15 is even and gives "Idle", 45 /
                    // 15 is odd and gives "Run".
                    SceneObject.GetComponent<AnimationPlayer>()?.Play(States[frame / 15 % 2]);
                }

                SceneObject.GetComponent<LineRenderer>()?.SetPositions(Transform.Position, Transform.Position + Transform.Forward * 3f);
                found.Clear();
                SceneObject.GetComponentsInChildren(found);
            }
        }

        private IEnumerator Blink()
        {
            // Start runs this routine, so the MeshRenderer must be on the object before the first
            // frame; the test adds it ahead of Body.
            var renderer = SceneObject.GetComponent<MeshRenderer>()!;
            while (true)
            {
                block.SetColor(ColorOverride.BaseColor, Color.White);
                renderer.SetPropertyBlock(block);
                yield return pause;
                renderer.SetPropertyBlock(null);
                yield return realPause;
                yield return null;
            }
        }
    }

    /// <summary>Reads back what a host reads to draw a frame.</summary>
    private sealed class HostReader : Component
    {
        public Button? button;
        public float checksum;

        protected internal override void LateUpdate()
        {
            var renderers = Scene.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (renderer.IsVisible)
                {
                    checksum += renderer.Bounds.Center.X + renderer.ResolvedColor.R + renderer.Transform.LocalToWorld.M41;
                }
            }

            var camera = Scene.MainCamera!;
            checksum += camera.WorldToViewportPoint(Vector3.One).X;
            checksum += button!.SceneObject.GetComponent<UIRect>()!.ScreenRect.X;
            // Switches between full and half speed every 50 frames, so changes of time scale are
            // measured too.
            Scene.Time.TimeScale = Scene.Time.FrameCount % 100 < 50 ? 1f : 0.5f;
        }
    }

    /// <summary>Runs frames the way the desktop host does, feeding the mouse before each: a short tap on the
    /// button every 20 frames.</summary>
    private static void RunTapping(FrameDriver host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The button is held in frames 0 to 2 of each 20 and released for the other 17, which
            // makes one tap.
            host.Scene.Input.SetMouse(new Vector2(270f, 480f), i % 20 < 3);
            host.RunFrame();
        }
    }

    [Fact]
    public void TwoHundredBodiesRunThreeHundredFramesWithoutAllocating()
    {
        var host = new FrameDriver();
        var scene = host.Scene;
        scene.CreateObject("camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(10f, 8f, -12f);
        var canvas = scene.CreateObject("canvas").AddComponent<Canvas>();
        var button = UIRect.Create(canvas.SceneObject, "button").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        var tapped = button.SceneObject.AddComponent<Button>();
        tapped.onClick.AddListener(() => clicks++);
        UIRect.Create(button.SceneObject, "label").SceneObject.AddComponent<Text>().Value = "PLAY";
        scene.CreateObject("reader").AddComponent<HostReader>().button = tapped;

        var material = new Material("body", Color.Green);
        for (var i = 0; i < 200; i++)
        {
            var body = scene.CreateObject("body");
            body.AddComponent<MeshRenderer>().sharedMaterial = material;
            body.AddComponent<Body>().index = i;
            // Spreads five kinds of body evenly, 40 of each, so that every case below is part of
            // the measurement.
            switch (i % 5)
            {
                case 0:
                    body.AddComponent<LineRenderer>();
                    break;
                case 1:
                    body.AddComponent<SpriteRenderer>().shape = SpriteShape.Glow;
                    break;
                case 2:
                    body.AddComponent<TextLabel>();
                    break;
                case 3:
                    var emitter = body.AddComponent<ParticleEmitter>();
                    emitter.rate = 40f;
                    emitter.Play();
                    break;
                default:
                    var arm = scene.CreateObject("arm", body);
                    arm.AddComponent<MeshRenderer>().primitive = PrimitiveMesh.Cylinder;
                    var poser = body.AddComponent<LimbPoser>();
                    poser.arm = arm.Transform;
                    body.AddComponent<AnimationPlayer>().poseDriver = poser;
                    break;
            }
        }

        // First-time work, such as the Start calls and the growth of lists, falls in these 120
        // frames and stays out of the measurement.
        RunTapping(host, 120);
        var allocated = Allocations.During(() => RunTapping(host, 300));

        Assert.Equal(0, allocated);
        // The count includes the warm-up: 120 frames hold 6 taps and 300 hold 15, so 21 are made
        // and one may be missed.
        Assert.True(clicks >= 20, $"the button was clicked {clicks} times");
        Assert.True(scene.ParticleEmitters[0].ParticleCount > 0);
        // One scope for each body in the last frame shows that all 200 really ran, so the zero
        // above does not come from an idle scene.
        Assert.Equal(200, Profiler.CurrentFrameCalls(BodyMarker.Name));
    }
}
