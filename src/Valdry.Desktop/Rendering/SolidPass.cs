using System.Numerics;
using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Draws every mesh renderer: one mesh per primitive kind and per procedural mesh, each drawn with one
/// instanced call for its opaque instances and one for its see-through ones. A round primitive that is only a
/// few pixels across on screen is drawn with its coarse twin: the software renderer shades every vertex.
/// The scene's mesh renderers are read in chunks, each a run of them in the scene's order, by a few threads at once
/// (the renderer's job hands them out), and their instances joined in that order: a crowd's thousands of parts are
/// mostly waiting on memory.
/// </summary>
internal sealed class SolidPass : IDisposable
{
    /// <summary>Below this on-screen size, in pixels across, a round primitive is drawn coarse.</summary>
    public const float CoarseBelowPixels = 12f;

    // Fewer renderers than this are read on the calling thread alone: waking the others would cost more.
    private const int SharedFrom = 512;

    private const int OpaqueList = 0;
    private const int ClearList = 1;
    private const int GlowList = 2;

    private readonly LitShader shader;
    private readonly MeshSlot[] primitives;
    private readonly MeshSlot?[] coarse;
    private readonly Dictionary<Platform.Mesh, MeshSlot> procedural = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshSlot> slots = new();
    private readonly List<MeshSlot> used = new();
    private readonly ChunkInstances[] chunks;

    // The scene's mesh renderers, and for each the index of the body it is a detail of (or -1); each body's level
    // this frame (none while it is left to the frame's thread) and whether it is seen from behind.
    private MeshRenderer[] renderers = [];
    private int[] bodyOf = [];
    private DetailLevels[] bodies = [];
    private DetailLevel[] levels = [];
    private bool[] fromBehind = [];
    private int chunkLength;

    /// <summary>The renderers are read in <paramref name="chunkCount"/> chunks.</summary>
    public SolidPass(int chunkCount)
    {
        shader = LitShader.Load();
        var kinds = Enum.GetValues<PrimitiveMesh>();
        primitives = new MeshSlot[kinds.Length];
        coarse = new MeshSlot?[kinds.Length];
        foreach (var kind in kinds)
        {
            primitives[(int)kind] = NewSlot(GpuMesh.Upload(PrimitiveGeometry.Build(kind)), version: 0);
            if (PrimitiveGeometry.BuildCoarse(kind) is { } geometry)
            {
                coarse[(int)kind] = NewSlot(GpuMesh.Upload(geometry), version: 0);
            }
        }

        chunks = new ChunkInstances[chunkCount];
        for (var i = 0; i < chunks.Length; i++)
        {
            chunks[i] = new ChunkInstances();
        }
    }

    public int ChunkCount => chunks.Length;

    /// <summary>Whether the renderers are many enough to be read by several threads.</summary>
    public bool Shared => renderers.Length >= SharedFrom;

    private Vector3 cameraPosition;
    // Squared: (pixels across per unit of size at unit distance / the coarse threshold).
    private float coarseFactorSquared;

    /// <summary>Takes the scene's mesh renderers, in its order, and sizes every instance list for the most solids
    /// that could ever share it: each renderer counted against its mesh, since nothing is created while a run plays.
    /// Called when the scene's renderers change.</summary>
    public void Reserve(IReadOnlyList<MeshRenderer> meshes)
    {
        renderers = meshes.ToArray();
        bodyOf = new int[renderers.Length];
        var bodyIndex = new Dictionary<DetailLevels, int>(ReferenceEqualityComparer.Instance);
        var counts = new Dictionary<MeshSlot, int>();
        for (var i = 0; i < renderers.Length; i++)
        {
            var mesh = renderers[i];
            bodyOf[i] = -1;
            if (mesh.detailOf is { } body)
            {
                if (!bodyIndex.TryGetValue(body, out bodyOf[i]))
                {
                    bodyOf[i] = bodyIndex.Count;
                    bodyIndex.Add(body, bodyOf[i]);
                }
            }

            if (SlotFor(mesh) is { } slot)
            {
                counts[slot] = counts.GetValueOrDefault(slot) + 1;
            }

            foreach (var alternate in mesh.alternates)
            {
                if (SlotFor(alternate) is { } other)
                {
                    counts[other] = counts.GetValueOrDefault(other) + 1;
                }
            }
        }

        bodies = new DetailLevels[bodyIndex.Count];
        foreach (var (body, index) in bodyIndex)
        {
            bodies[index] = body;
        }

        levels = new DetailLevel[bodies.Length];
        fromBehind = new bool[bodies.Length];
        foreach (var (slot, count) in counts)
        {
            slot.Reserve(count);
            // Any of a primitive's instances may be far enough to be drawn coarse.
            if (Array.IndexOf(primitives, slot) is var kind and >= 0 && coarse[kind] is { } twin)
            {
                twin.Reserve(count);
            }
        }

        chunkLength = (renderers.Length + chunks.Length - 1) / chunks.Length;
        foreach (var chunk in chunks)
        {
            chunk.Reserve(chunkLength);
        }

        used.Capacity = Math.Max(used.Capacity, slots.Count);
    }

    /// <summary>Starts gathering this frame's instances of every mesh renderer that is shown, seen from
    /// <paramref name="camera"/> on a target <paramref name="screenHeight"/> pixels tall, its body's details left out
    /// as <paramref name="details"/> picks; then every chunk is read with <see cref="ReadChunk"/>, on any thread, and
    /// the instances joined with <see cref="Finish"/>. Nothing in the scene may change in between.</summary>
    public void Begin(Platform.Camera camera, int screenHeight, DetailPicker details)
    {
        cameraPosition = camera.Transform.Position;
        coarseFactorSquared = CoarseFactorSquared(camera.fieldOfView, screenHeight);
        foreach (var slot in used)
        {
            slot.Opaque.Clear();
            slot.Clear.Clear();
            slot.Glow.Clear();
        }

        used.Clear();
        // Bodies are picked here, on this thread, before any thread reads their parts: a body whose object is active
        // is picked whether or not a part of it shows. A part of any other body is left to this thread.
        for (var i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            levels[i] = body.SceneObject.ActiveInHierarchy ? details.LevelOf(body) : default;
            fromBehind[i] = body.SeenFromBehind;
        }
    }

    /// <summary>Where the frame is seen from, for the shader.</summary>
    public void SetView(Platform.Camera camera) =>
        shader.SetView(camera.Transform.Position, camera.Transform.Forward, camera.background);

    /// <summary>Lists the instances of every chunk read since <see cref="Begin"/> in the scene's order.</summary>
    public void Finish(DetailPicker details)
    {
        foreach (var chunk in chunks)
        {
            for (var k = 0; k < chunk.Count; k++)
            {
                var bucket = chunk.Buckets[k];
                if (bucket >= 0)
                {
                    Append(slots[bucket / 3], bucket % 3, chunk.Models[k]);
                }
                else
                {
                    AddHere(renderers[-1 - bucket], details);
                }
            }
        }
    }

    /// <summary>One chunk of the renderers, on any thread: their instances, or those this thread cannot place
    /// (a body picked in no frame, a mesh not uploaded) left to <see cref="AddHere"/>.</summary>
    public void ReadChunk(int chunk)
    {
        var instances = chunks[chunk];
        instances.Count = 0;
        var end = Math.Min(renderers.Length, (chunk + 1) * chunkLength);
        for (var i = chunk * chunkLength; i < end; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsVisible)
            {
                continue;
            }

            if (renderer.detailOf is { } body)
            {
                var index = bodyOf[i];
                if (index < 0 || bodies[index] != body || levels[index] == default)
                {
                    instances.Defer(i);
                    continue;
                }

                if (DetailPicker.LeavesOut(levels[index], fromBehind[index], renderer))
                {
                    continue;
                }
            }

            MeshSlot? slot;
            if (renderer.mesh is not { } mesh)
            {
                slot = primitives[(int)renderer.primitive];
            }
            else if (!procedural.TryGetValue(mesh, out slot) || slot.Version != mesh.Version)
            {
                instances.Defer(i);
                continue;
            }

            var bucket = Place(renderer, slot, out var model);
            instances.Add(bucket, model);
        }
    }

    /// <summary>A renderer the threads left aside, placed on this thread, which may pick its body or upload its mesh.</summary>
    private void AddHere(MeshRenderer renderer, DetailPicker details)
    {
        if ((renderer.detailOf is { } body && details.LeavesOut(body, renderer)) || SlotFor(renderer) is not { } slot)
        {
            return;
        }

        var bucket = Place(renderer, slot, out var model);
        Append(slots[bucket / 3], bucket % 3, model);
    }

    /// <summary>The list an instance of <paramref name="renderer"/> goes to, as its slot's index times three plus
    /// the list's, and its packed model matrix.</summary>
    private int Place(MeshRenderer renderer, MeshSlot slot, out Matrix4x4 model)
    {
        var world = renderer.Transform.LocalToWorld;
        if (renderer.mesh is null && coarse[(int)renderer.primitive] is { } twin && IsSmallOnScreen(world, cameraPosition, coarseFactorSquared))
        {
            slot = twin;
        }

        var color = renderer.ResolvedColor;
        var material = renderer.sharedMaterial;
        model = Handedness.ModelMatrix(world);
        LitShader.Pack(ref model, color, material?.unlit ?? false);
        var list = material?.additive == true ? GlowList : color.A < 0.999f ? ClearList : OpaqueList;
        return slot.Id * 3 + list;
    }

    private void Append(MeshSlot slot, int list, in Matrix4x4 model)
    {
        if (slot.Opaque.Count == 0 && slot.Clear.Count == 0 && slot.Glow.Count == 0)
        {
            used.Add(slot);
        }

        (list == GlowList ? slot.Glow : list == ClearList ? slot.Clear : slot.Opaque).Add(model);
    }

    public void DrawOpaque(RenderStats stats)
    {
        foreach (var slot in used)
        {
            Draw(slot, slot.Opaque, stats);
        }
    }

    /// <summary>See-through solids, after everything opaque. They write depth so that labels and
    /// sprites further down the lane do not show through a nearer panel.</summary>
    public void DrawTranslucent(RenderStats stats)
    {
        foreach (var slot in used)
        {
            Draw(slot, slot.Clear, stats);
        }
    }

    /// <summary>Glows, last of the solids: added to what is drawn, and writing no depth, so that the squad
    /// behind or inside one is brightened, never hidden.</summary>
    public void DrawGlows(RenderStats stats)
    {
        DrawRecording.Call(static () => Raylib.BeginBlendMode(BlendMode.Additive));
        DrawRecording.Call(Rlgl.DisableDepthMask);
        foreach (var slot in used)
        {
            Draw(slot, slot.Glow, stats);
        }

        DrawRecording.Call(Rlgl.EnableDepthMask);
        DrawRecording.Call(Raylib.EndBlendMode);
    }

    public void Dispose()
    {
        foreach (var slot in primitives)
        {
            slot.Mesh.Dispose();
        }

        foreach (var slot in coarse)
        {
            slot?.Mesh.Dispose();
        }

        foreach (var slot in procedural.Values)
        {
            slot.Mesh.Dispose();
        }

        shader.Dispose();
    }

    private void Draw(MeshSlot slot, InstanceList instances, RenderStats stats)
    {
        if (instances.Count == 0)
        {
            return;
        }

        slot.Mesh.DrawInstanced(shader.Material, instances.Items, instances.Count);
        stats.AddDrawCall();
        stats.AddGeometry((long)slot.Mesh.TriangleCount * instances.Count, (long)slot.Mesh.VertexCount * instances.Count);
    }

    /// <summary>The factor <see cref="IsSmallOnScreen"/> takes for a camera of <paramref name="fieldOfView"/>
    /// degrees (vertical) on a target <paramref name="screenHeight"/> pixels tall.</summary>
    internal static float CoarseFactorSquared(float fieldOfView, int screenHeight)
    {
        var pixelsPerUnit = screenHeight / (2f * MathF.Tan(fieldOfView * (MathF.PI / 360f)));
        var factor = pixelsPerUnit / CoarseBelowPixels;
        return factor * factor;
    }

    /// <summary>Whether the unit shape under <paramref name="world"/>, at its widest, spans fewer pixels than
    /// <see cref="CoarseBelowPixels"/> seen from <paramref name="camera"/>; compared squared, so no root is taken
    /// per instance.</summary>
    internal static bool IsSmallOnScreen(in Matrix4x4 world, Vector3 camera, float coarseFactorSquared)
    {
        var sizeSquared = MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(
                world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        var distanceSquared = Vector3.DistanceSquared(world.Translation, camera);
        return sizeSquared * coarseFactorSquared < distanceSquared;
    }

    private MeshSlot? SlotFor(MeshRenderer renderer) =>
        renderer.mesh is { } mesh ? SlotFor(mesh) : primitives[(int)renderer.primitive];

    private MeshSlot? SlotFor(Platform.Mesh mesh)
    {
        if (procedural.TryGetValue(mesh, out var slot) && slot.Version == mesh.Version)
        {
            return slot;
        }

        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3)
        {
            return null;
        }

        var uploaded = GpuMesh.Upload(MeshGeometry.FromGameMesh(mesh));
        if (slot is not null)
        {
            used.Remove(slot);
            slot.Mesh.Dispose();
            // The new upload takes the old one's place.
            slot = new MeshSlot(uploaded, mesh.Version, slot.Id);
            slots[slot.Id] = slot;
        }
        else
        {
            slot = NewSlot(uploaded, mesh.Version);
        }

        procedural[mesh] = slot;
        return slot;
    }

    private MeshSlot NewSlot(GpuMesh mesh, int version)
    {
        var slot = new MeshSlot(mesh, version, slots.Count);
        slots.Add(slot);
        return slot;
    }

    private sealed class MeshSlot(GpuMesh mesh, int version, int id)
    {
        public GpuMesh Mesh { get; } = mesh;

        public int Version { get; } = version;

        /// <summary>Where the slot stands in the pass's list of slots.</summary>
        public int Id { get; } = id;

        public InstanceList Opaque { get; } = new();

        public InstanceList Clear { get; } = new();

        public InstanceList Glow { get; } = new();

        public void Reserve(int count)
        {
            Opaque.Reserve(count);
            Clear.Reserve(count);
            Glow.Reserve(count);
        }
    }

    /// <summary>What one chunk of the renderers gave, in their order: each instance's list and model matrix, or a
    /// renderer left to the calling thread.</summary>
    private sealed class ChunkInstances
    {
        public int[] Buckets { get; private set; } = [];

        public Matrix4x4[] Models { get; private set; } = [];

        public int Count { get; set; }

        public void Reserve(int length)
        {
            if (Buckets.Length < length)
            {
                Buckets = new int[length];
                Models = new Matrix4x4[length];
            }
        }

        public void Add(int bucket, in Matrix4x4 model)
        {
            Buckets[Count] = bucket;
            Models[Count++] = model;
        }

        /// <summary>Leaves renderer <paramref name="index"/> to the calling thread; stored as a negative bucket.</summary>
        public void Defer(int index) => Buckets[Count++] = -1 - index;
    }
}
