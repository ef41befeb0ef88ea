/*
 * Fills a given scene with a fixed display, first the 3D world and then the canvas, and keeps no
 * state of its own afterwards. The helpers Solid and Sprite create an object, set its renderer and
 * leave further changes to the caller, while Octahedron computes the one mesh that is not a ready
 * primitive. What moves or reacts later does so through components attached here: Spinner turns
 * objects, ParticleEmitter throws sparks and ClickCounter links the button to the label above it.
 * The two halves share only the scene, but inside the canvas the label must exist before the
 * counter that writes to it.
 */
using System.Numerics;
using Valdry.Platform;
using Valdry.Scene.Templates;
using Valdry.Widgets;

namespace Valdry.Scene.Previews;

/// <summary>
/// A small scene that shows every kind of renderer and interface element the host draws: the five solid
/// primitives and a procedural mesh on a lit ground, a line, the four sprite shapes, world text, particles,
/// and a canvas with a title, a wrapped panel, a progress bar and a button that counts its clicks.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Solid gives its name to the material as well as to the object, so changing GroundName,
    /// CubeName or SphereName renames both.
    /// </summary>
    public const string CameraName = "Main Camera";
    public const string GroundName = "Ground";
    public const string CubeName = "Cube";
    public const string SphereName = "Sphere";
    public const string ButtonName = "Button";
    public const string ClickLabelName = "Click Label";

    public static readonly Color SkyColor = new(0.45f, 0.72f, 0.96f);
    public static readonly Color GroundColor = new(0.42f, 0.70f, 0.36f);
    public static readonly Color CubeColor = new(0.92f, 0.24f, 0.20f);
    public static readonly Color SphereColor = new(0.98f, 0.82f, 0.18f);
    public static readonly Color ButtonColor = new(0.98f, 0.56f, 0.12f);

    /// <summary>
    /// Shared by the world title, the sparks and the canvas coin, so a change here recolours all
    /// three.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.78f, 0.22f);

    /// <summary>
    /// Each call creates a full new set of objects; nothing here looks for those of an earlier
    /// call.
    /// </summary>
    public static void Build(GameScene scene)
    {
        BuildWorld(scene);
        BuildCanvas(scene);
    }

    private static void BuildWorld(GameScene scene)
    {
        var cameraObject = scene.CreateObject(CameraName);
        cameraObject.Transform.Position = new Vector3(0f, 4.6f, -10.5f);
        // Aimed only after the position is set, because the direction depends on where the camera
        // stands: 3 down over 15.5 forward, a pitch of about 11 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 1.6f, 5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.background = SkyColor;

        var ground = Solid(scene, GroundName, PrimitiveMesh.Plane, new Vector3(0f, 0f, 10f), GroundColor);
        ground.Transform.LocalScale = new Vector3(16f, 1f, 40f);

        // The five solids stand in a row at z 4, 1.4 apart from x -2.8 to 2.8, so a much larger X
        // scale makes neighbours overlap.
        var cube = Solid(scene, CubeName, PrimitiveMesh.Cube, new Vector3(-2.8f, 0.7f, 4f), CubeColor);
        cube.Transform.LocalScale = new Vector3(1.2f);
        cube.AddComponent<Spinner>().degreesPerSecond = 40f;
        Solid(scene, SphereName, PrimitiveMesh.Sphere, new Vector3(-1.4f, 0.7f, 4f), SphereColor).Transform.LocalScale = new Vector3(1.3f);
        Solid(scene, "Cylinder", PrimitiveMesh.Cylinder, new Vector3(0f, 0.75f, 4f), new Color(0.22f, 0.50f, 0.95f)).Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        Solid(scene, "Cone", PrimitiveMesh.Cone, new Vector3(1.4f, 0.7f, 4f), new Color(0.95f, 0.50f, 0.80f)).Transform.LocalScale = new Vector3(1.2f, 1.4f, 1.2f);
        var torus = Solid(scene, "Torus", PrimitiveMesh.Torus, new Vector3(2.8f, 0.8f, 4f), new Color(0.62f, 0.36f, 0.90f));
        torus.Transform.LocalScale = new Vector3(1.5f);
        // This angle is in radians, about -52 degrees, whereas Spinner takes degrees per second:
        // at 60 the torus needs 6 seconds for a turn.
        torus.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.9f);
        var spin = torus.AddComponent<Spinner>();
        spin.axis = Vector3.UnitY;
        spin.degreesPerSecond = 60f;

        var gem = scene.CreateObject("Gem");
        gem.Transform.Position = new Vector3(0f, 2.9f, 7f);
        gem.Transform.LocalScale = new Vector3(1.4f, 2f, 1.4f);
        var gemRenderer = gem.AddComponent<MeshRenderer>();
        // The mesh reaches 0.5 from its centre along each axis, so the scale above is its full
        // size: 1.4 wide and 2 high, from y 1.9 to 3.9.
        gemRenderer.mesh = Octahedron();
        gemRenderer.sharedMaterial = new Material("Gem", new Color(0.25f, 0.88f, 0.80f));
        gem.AddComponent<Spinner>().degreesPerSecond = 30f;

        var glow = scene.CreateObject("Gem Glow");
        // Straight below the gem, and lifted 0.02 off the ground's height of 0, since two surfaces
        // at the same depth would flicker.
        glow.Transform.Position = new Vector3(0f, 0.02f, 7f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.shape = SpriteShape.Glow;
        glowSprite.flat = true;
        glowSprite.size = new Vector2(4f, 4f);
        glowSprite.color = new Color(0.55f, 1f, 0.95f, 0.8f);

        var tracer = scene.CreateObject("Tracer").AddComponent<LineRenderer>();
        tracer.SetPositions(new Vector3(-4.5f, 0.2f, 6f), new Vector3(-0.8f, 2.6f, 14f));
        tracer.startWidth = 0.18f;
        tracer.endWidth = 0.06f;
        tracer.startColor = new Color(1f, 0.95f, 0.35f);
        tracer.endColor = new Color(1f, 0.65f, 0.1f, 0.6f);

        Sprite(scene, SpriteShape.Square, new Vector3(-3f, 3f, 9f), new Color(1f, 0.9f, 0.3f));
        Sprite(scene, SpriteShape.Circle, new Vector3(-1.6f, 3.5f, 9f), Color.White);
        Sprite(scene, SpriteShape.Glow, new Vector3(1.6f, 3.5f, 9f), new Color(0.2f, 0.35f, 1f));
        Sprite(scene, SpriteShape.Ring, new Vector3(3f, 3f, 9f), new Color(1f, 0.35f, 0.6f));

        var title = scene.CreateObject("World Title");
        title.Transform.Position = new Vector3(0f, 4.6f, 10f);
        var label = title.AddComponent<TextLabel>();
        label.Text = "VALDRY";
        label.fontSize = 1.4f;
        label.color = Gold;

        var sparks = scene.CreateObject("Sparks");
        // Shares the torus's x and z, 0.8 above its centre, so the sparks seem to rise from it.
        sparks.Transform.Position = new Vector3(2.8f, 1.6f, 4f);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        // At 50 particles a second living 0.9 seconds, about 45 are alive at once, under this
        // limit; raise it if rate times lifetime comes near 96.
        emitter.maxParticles = 96;
        emitter.rate = 50f;
        emitter.startSpeed = 4.5f;
        emitter.spreadDegrees = 25f;
        emitter.gravity = 6f;
        emitter.startSize = 0.22f;
        emitter.endSize = 0.05f;
        emitter.lifetime = 0.9f;
        emitter.color = Gold;
        emitter.Play();
    }

    private static void BuildCanvas(GameScene scene)
    {
        var root = Widget.Canvas(scene, "Demo Canvas").SceneObject;
        // Anchors run from 0 at the bottom to 1 at the top, so offsets from the top are negative
        // and those from the bottom positive.
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);

        Widget.Label(root, "Heading", Placement.At(top, new Vector2(0f, -60f), new Vector2(500f, 70f)), "VALDRY • DEMO",
            LabelStyle.Outlined(48f));

        var panel = Widget.Panel(root, "Panel", Placement.At(top, new Vector2(0f, -150f), new Vector2(460f, 96f)),
            new Color(0.08f, 0.12f, 0.22f, 0.72f), cornerRadius: 18f);
        Widget.Label(panel.SceneObject, "Panel Text", Placement.Fill.Inset(16f, 8f),
            "Meshes, lines, sprites, world text and particles… all drawn from plain scene data.",
            new LabelStyle(26f, TextAlignment.Left) { MinSize = 14f });

        Widget.Bar(root, "Progress", Placement.At(top, new Vector2(0f, -222f), new Vector2(400f, 22f)),
            new Color(0f, 0f, 0f, 0.35f), new Color(0.35f, 0.95f, 0.45f), cornerRadius: 11f, value: 0.65f);
        // The bar is 400 wide and centred, so its left edge is at -200; the coin's right edge,
        // -226 + 17 = -209, leaves a gap of 9.
        Widget.Icon(root, "Coin", Placement.At(top, new Vector2(-226f, -222f), new Vector2(34f, 34f)), Gold, SpriteShape.Circle);

        // Left empty because the counter's Start writes the first caption, "CLICKS × 0".
        var status = Widget.Label(root, ClickLabelName, Placement.At(bottom, new Vector2(0f, 230f), new Vector2(480f, 50f)),
            string.Empty, LabelStyle.Outlined(34f));
        var button = Widget.Button(root, ButtonName, Placement.At(bottom, new Vector2(0f, 130f), new Vector2(300f, 96f)),
            "TAP ME", new ButtonStyle(ButtonColor, new LabelStyle(40f), CornerRadius: 28f));
        // The counter must sit on the button's own object, where its Awake looks for the Button to
        // listen to. Setting the label after adding it is fine, as Awake does not read the label.
        button.SceneObject.AddComponent<ClickCounter>().label = status;
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one solid leaves the others alone. The
    /// scale starts at one and callers set theirs on the returned object.
    /// </summary>
    private static SceneObject Solid(GameScene scene, string name, PrimitiveMesh primitive, Vector3 position, Color color) =>
        SceneBlocks.Solid(scene, name, null, primitive, position, Vector3.One, new Material(name, color)).SceneObject;

    private static void Sprite(GameScene scene, SpriteShape shape, Vector3 position, Color color)
    {
        var sprite = scene.CreateObject($"{shape} Sprite");
        sprite.Transform.Position = position;
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        renderer.size = new Vector2(1.1f, 1.1f);
    }

    /// <summary>A unit double pyramid with flat faces, built the way any procedural mesh is.</summary>
    private static Mesh Octahedron()
    {
        Vector3[] tips = [new(0f, 0.5f, 0f), new(0f, -0.5f, 0f)];
        Vector3[] ring = [new(0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(-0.5f, 0f, 0f), new(0f, 0f, -0.5f)];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var tip in tips)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var a = ring[i];
                // The remainder closes the ring: the last side joins point 3 back to point 0.
                var b = ring[(i + 1) % ring.Length];
                // The three corners lie equally far out on perpendicular axes, so their sum points
                // straight out of the face: (0.5, 0, 0), (0, 0, 0.5) and (0, 0.5, 0) give (0.5,
                // 0.5, 0.5), about 0.577 each once normalized.
                var normal = Vector3.Normalize(a + b + tip);
                // Corners are repeated for each face instead of shared, because a shared vertex
                // has one normal and would shade the edges smooth. Two tips times four sides times
                // three corners makes 24 vertices.
                vertices.AddRange([tip, a, b]);
                normals.AddRange([normal, normal, normal]);
            }
        }

        // With no vertex shared, the indices simply count from 0 to 23, three to a triangle.
        return Mesh.Of("Gem", vertices, normals, Enumerable.Range(0, vertices.Count));
    }
}
