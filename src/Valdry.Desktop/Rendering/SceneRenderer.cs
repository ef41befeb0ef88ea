using System.Numerics;
using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Draws a scene as its renderers describe it, from its main camera, then its canvases on top. Nothing in
/// the scene is changed but the bodies' picks of their level of detail; the host calls <see cref="Draw"/> once a
/// frame between Raylib's begin and end.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Platform.Color NoCamera = new(0.08f, 0.09f, 0.12f);

    private readonly SolidPass solids;
    private readonly ShapeTextures shapes;
    private readonly QuadBatch quads;
    private readonly WorldPass world;
    private readonly CanvasPass canvases;
    private readonly DetailPicker details = new();
    private readonly RendererLists lists = new();

    public SceneRenderer(FontAtlas font)
    {
        solids = new SolidPass();
        shapes = new ShapeTextures();
        quads = new QuadBatch(Stats);
        world = new WorldPass(quads, shapes, font);
        canvases = new CanvasPass(font, shapes, Stats);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Managed bytes the gathering of the solids has allocated so far, its helper threads' included, which
    /// the frame's thread does not count.</summary>
    public long GatherAllocatedBytes => solids.GatherAllocatedBytes;

    /// <summary>Called before the scene's frame that the next <see cref="Draw"/> shows: the threads that gather the
    /// solids wake while the scene runs, so that they are running when the drawing starts.</summary>
    public void Prepare() => solids.Rouse();

    public void Draw(GameScene scene)
    {
        Stats.Reset();
        quads.Restart();
        var camera = scene.MainCamera;
        // The solids are gathered on the helper threads while this one clears the screen.
        if (camera is not null)
        {
            StartWorld(scene, camera);
        }

        var background = Colors.ToRaylib(camera?.background ?? NoCamera);
        DrawRecording.Current?.Clear(background);
        Raylib.ClearBackground(background);
        if (camera is not null)
        {
            DrawWorld(scene, camera);
        }

        canvases.Draw(scene);
    }

    /// <summary>Where the last frame drew its world labels, in pixels, and which label each is.</summary>
    public ReadOnlySpan<ScreenRect> LabelBoxes => world.LabelBoxes;

    public ReadOnlySpan<TextLabel> LabelOwners => world.LabelOwners;

    public void Dispose()
    {
        solids.Dispose();
        shapes.Dispose();
    }

    private void StartWorld(GameScene scene, Platform.Camera camera)
    {
        if (lists.Refresh(scene))
        {
            solids.Reserve(lists.Meshes);
            world.Reserve(lists.Lines.Count, lists.Sprites.Count, lists.Labels.Count);
        }

        var height = Raylib.GetRenderHeight();
        details.Begin(camera, height);
        solids.Start(camera, height, details);
    }

    private void DrawWorld(GameScene scene, Platform.Camera camera)
    {
        var view = ToRaylib(camera);
        DrawRecording.Current?.BeginMode3D(view, camera.nearClip, camera.farClip);
        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(view);
        solids.SetView(camera);
        world.Begin(camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var line in lists.Lines)
        {
            if (IsShown(line))
            {
                world.Add(line);
            }
        }

        foreach (var sprite in lists.Sprites)
        {
            if (IsShown(sprite))
            {
                world.Add(sprite);
            }
        }

        foreach (var label in lists.Labels)
        {
            if (IsShown(label))
            {
                world.Add(label);
            }
        }

        solids.Finish(details);
        solids.DrawOpaque(Stats);
        // Quads are mirrored one by one, which flips their winding: draw them from both sides.
        DrawRecording.Call(Rlgl.DisableBackfaceCulling);
        world.DrawLines();
        DrawRecording.Call(Rlgl.EnableBackfaceCulling);
        solids.DrawTranslucent(Stats);
        solids.DrawGlows(Stats);
        DrawRecording.Call(Rlgl.DisableBackfaceCulling);
        DrawRecording.Call(Rlgl.DisableDepthMask);
        quads.Restart();
        world.DrawBillboards(scene.ParticleEmitters);
        DrawRecording.Call(Rlgl.EnableDepthMask);
        DrawRecording.Call(Rlgl.EnableBackfaceCulling);
        DrawRecording.Call(Raylib.EndMode3D);
    }

    private bool IsShown(Renderer renderer) =>
        renderer.IsVisible && !(renderer.detailOf is { } body && details.LeavesOut(body, renderer));

    private static Camera3D ToRaylib(Platform.Camera camera)
    {
        var position = Handedness.Point(camera.Transform.Position);
        var rotation = Handedness.Rotation(camera.Transform.Rotation);
        return new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }
}
