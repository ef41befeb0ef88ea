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

    public SceneRenderer(FontAtlas font)
    {
        solids = new SolidPass();
        shapes = new ShapeTextures();
        quads = new QuadBatch(Stats);
        world = new WorldPass(quads, shapes, font);
        canvases = new CanvasPass(font, shapes, Stats);
    }

    // How many renderers the passes were last sized for.
    private int reservedFor = -1;

    public RenderStats Stats { get; } = new();

    public void Draw(GameScene scene)
    {
        Stats.Reset();
        quads.Restart();
        var camera = scene.MainCamera;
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

    private void DrawWorld(GameScene scene, Platform.Camera camera)
    {
        var view = ToRaylib(camera);
        DrawRecording.Current?.BeginMode3D(view, camera.nearClip, camera.farClip);
        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(view);
        var renderers = scene.Renderers;
        if (renderers.Count != reservedFor)
        {
            reservedFor = renderers.Count;
            solids.Reserve(renderers);
            world.Reserve(renderers);
        }

        var height = Raylib.GetRenderHeight();
        solids.Begin(camera, height);
        world.Begin(camera, Raylib.GetRenderWidth(), height);
        details.Begin(camera, height);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible || (renderer.detailOf is { } body && details.LeavesOut(body, renderer)))
            {
                continue;
            }

            switch (renderer)
            {
                case MeshRenderer mesh:
                    solids.Add(mesh);
                    break;
                case LineRenderer line:
                    world.Add(line);
                    break;
                case SpriteRenderer sprite:
                    world.Add(sprite);
                    break;
                case TextLabel label:
                    world.Add(label);
                    break;
            }
        }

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
