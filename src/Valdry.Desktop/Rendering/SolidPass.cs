using System.Numerics;
using Raylib_cs;
using Valdry.Platform;

namespace Valdry.Desktop.Rendering;

/// <summary>
/// Draws every mesh renderer: one mesh per primitive kind and per procedural mesh, each drawn with one
/// instanced call for its opaque instances and one for its see-through ones. A round primitive that is only a
/// few pixels across on screen is drawn with its coarse twin: the software renderer shades every vertex.
/// </summary>
internal sealed class SolidPass : IDisposable
{
    /// <summary>Below this on-screen size, in pixels across, a round primitive is drawn coarse.</summary>
    public const float CoarseBelowPixels = 12f;

    private readonly LitShader shader;
    private readonly MeshSlot[] primitives;
    private readonly MeshSlot?[] coarse;
    private readonly Dictionary<Platform.Mesh, MeshSlot> procedural = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshSlot> used = new();

    public SolidPass()
    {
        shader = LitShader.Load();
        var kinds = Enum.GetValues<PrimitiveMesh>();
        primitives = new MeshSlot[kinds.Length];
        coarse = new MeshSlot?[kinds.Length];
        foreach (var kind in kinds)
        {
            primitives[(int)kind] = new MeshSlot(GpuMesh.Upload(PrimitiveGeometry.Build(kind)), version: 0);
            if (PrimitiveGeometry.BuildCoarse(kind) is { } geometry)
            {
                coarse[(int)kind] = new MeshSlot(GpuMesh.Upload(geometry), version: 0);
            }
        }
    }

    private Vector3 cameraPosition;
    // Squared: (pixels across per unit of size at unit distance / the coarse threshold).
    private float coarseFactorSquared;

    /// <summary>Sizes every instance list for the most solids that could ever share it: each renderer of the scene
    /// counted against its mesh, since nothing is created while a run plays. Called when the scene's renderers change.</summary>
    public void Reserve(IReadOnlyList<Renderer> renderers)
    {
        var counts = new Dictionary<MeshSlot, int>();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mesh)
            {
                continue;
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

        foreach (var (slot, count) in counts)
        {
            slot.Opaque.Reserve(count);
            slot.Clear.Reserve(count);
            slot.Glow.Reserve(count);
            // Any of a primitive's instances may be far enough to be drawn coarse.
            if (Array.IndexOf(primitives, slot) is var kind and >= 0 && coarse[kind] is { } twin)
            {
                twin.Opaque.Reserve(count);
                twin.Clear.Reserve(count);
                twin.Glow.Reserve(count);
            }
        }

        used.Capacity = Math.Max(used.Capacity, 2 * primitives.Length + procedural.Count);
    }

    /// <summary>Starts a frame seen from <paramref name="camera"/> on a target <paramref name="screenHeight"/>
    /// pixels tall.</summary>
    public void Begin(Platform.Camera camera, int screenHeight)
    {
        cameraPosition = camera.Transform.Position;
        shader.SetView(cameraPosition, camera.Transform.Forward, camera.background);
        coarseFactorSquared = CoarseFactorSquared(camera.fieldOfView, screenHeight);
        foreach (var slot in used)
        {
            slot.Opaque.Clear();
            slot.Clear.Clear();
            slot.Glow.Clear();
        }

        used.Clear();
    }

    public void Add(MeshRenderer renderer)
    {
        var slot = SlotFor(renderer);
        if (slot is null)
        {
            return;
        }

        var world = renderer.Transform.LocalToWorld;
        if (renderer.mesh is null && coarse[(int)renderer.primitive] is { } twin && IsSmallOnScreen(world, cameraPosition, coarseFactorSquared))
        {
            slot = twin;
        }

        if (slot.Opaque.Count == 0 && slot.Clear.Count == 0 && slot.Glow.Count == 0)
        {
            used.Add(slot);
        }

        var color = renderer.ResolvedColor;
        var material = renderer.sharedMaterial;
        var model = Handedness.ModelMatrix(world);
        LitShader.Pack(ref model, color, material?.unlit ?? false);
        (material?.additive == true ? slot.Glow : color.A < 0.999f ? slot.Clear : slot.Opaque).Add(model);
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

        if (slot is not null)
        {
            used.Remove(slot);
            slot.Mesh.Dispose();
        }

        slot = new MeshSlot(GpuMesh.Upload(MeshGeometry.FromGameMesh(mesh)), mesh.Version);
        procedural[mesh] = slot;
        return slot;
    }

    private sealed class MeshSlot(GpuMesh mesh, int version)
    {
        public GpuMesh Mesh { get; } = mesh;

        public int Version { get; } = version;

        public InstanceList Opaque { get; } = new();

        public InstanceList Clear { get; } = new();

        public InstanceList Glow { get; } = new();
    }
}
