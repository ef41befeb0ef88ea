using System.Numerics;
using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Draws a scene as its renderers describe it, from its main camera, then its canvases on top. Nothing in
/// the scene is changed but the bodies' picks of their level of detail; the host calls <see cref="Draw"/> once a
/// frame between Raylib's begin and end. What the frame reads of the scene (the solids' instances, the world's
/// quads) is gathered by a few threads while this one clears the screen, and drawn once they are done.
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
    private readonly ChunkWorkers workers;
    private readonly Action<int> gatherChunk;
    private IReadOnlyList<ParticleEmitter> emitters = [];

    // A few chunks a thread, so that one held up by the machine leaves its share to the others.
    private const int ChunksPerThread = 4;

    public SceneRenderer(FontAtlas font)
    {
        var helpers = ChunkWorkers.HelpersForThisMachine;
        solids = new SolidPass((helpers + 1) * ChunksPerThread);
        // The world's quads are the first chunk: the largest, so it starts first.
        workers = new ChunkWorkers(helpers, solids.ChunkCount + 1);
        gatherChunk = GatherChunk;
        shapes = new ShapeTextures();
        quads = new QuadBatch(Stats);
        world = new WorldPass(quads, shapes, font);
        canvases = new CanvasPass(font, shapes, Stats);
    }

    public RenderStats Stats { get; } = new();

    /// <summary>Managed bytes the gathering has allocated so far on its helper threads, which the frame's thread
    /// does not count.</summary>
    public long GatherAllocatedBytes => workers.AllocatedBytes;

    /// <summary>Called before the scene's frame that the next <see cref="Draw"/> shows: the threads that gather it
    /// wake while the scene runs, so that they are running when the drawing starts.</summary>
    public void Prepare()
    {
        if (solids.Shared)
        {
            workers.Rouse();
        }
    }

    public void Draw(GameScene scene)
    {
        Stats.Reset();
        quads.Restart();
        var camera = scene.MainCamera;
        // The world is gathered on the helper threads while this one clears the screen.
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
        workers.Dispose();
        solids.Dispose();
        shapes.Dispose();
    }

    private void StartWorld(GameScene scene, Platform.Camera camera)
    {
        if (lists.Refresh(scene))
        {
            solids.Reserve(lists.Meshes);
            world.Reserve(lists.Lines.Count, lists.Sprites.Count, lists.Labels.Count, Particles(scene.ParticleEmitters));
        }

        var height = Raylib.GetRenderHeight();
        details.Begin(camera, height);
        world.Begin(camera, Raylib.GetRenderWidth(), height);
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

        solids.Begin(camera, height, details);
        emitters = scene.ParticleEmitters;
        if (solids.Shared)
        {
            workers.Start(gatherChunk);
        }
        else
        {
            for (var chunk = 0; chunk < workers.ChunkCount; chunk++)
            {
                GatherChunk(chunk);
            }
        }
    }

    private void GatherChunk(int chunk)
    {
        if (chunk == 0)
        {
            world.Build(emitters);
        }
        else
        {
            solids.ReadChunk(chunk - 1);
        }
    }

    private static int Particles(IReadOnlyList<ParticleEmitter> emitters)
    {
        var count = 0;
        foreach (var emitter in emitters)
        {
            count += emitter.maxParticles;
        }

        return count;
    }

    private void DrawWorld(GameScene scene, Platform.Camera camera)
    {
        var view = ToRaylib(camera);
        DrawRecording.Current?.BeginMode3D(view, camera.nearClip, camera.farClip);
        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(view);
        solids.SetView(camera);
        if (solids.Shared)
        {
            workers.Finish();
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
        world.DrawBillboards();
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
