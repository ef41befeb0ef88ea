using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>Small building blocks for scene code: named objects with a placement and one renderer.</summary>
internal static class SceneBlocks
{
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.62f);

    public static SceneObject Empty(GameScene scene, string name, SceneObject? parent, Vector3 position)
    {
        var created = scene.CreateObject(name, parent);
        created.Transform.LocalPosition = position;
        return created;
    }

    /// <summary>The one way to make a primitive part: a child placed, scaled and turned, drawn in one material.</summary>
    public static MeshRenderer Solid(
        GameScene scene, string name, SceneObject? parent, PrimitiveMesh primitive, Vector3 position, Vector3 scale, Material material,
        Quaternion? rotation = null)
    {
        var created = Empty(scene, name, parent, position);
        created.Transform.LocalScale = scale;
        if (rotation is { } turn)
        {
            created.Transform.LocalRotation = turn;
        }

        var renderer = created.AddComponent<MeshRenderer>();
        renderer.primitive = primitive;
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>A sprite lying on the ground (the xz plane) a hair above <paramref name="position"/>: shadows and
    /// rings that the bodies standing on them hide.</summary>
    public static SpriteRenderer Ground(
        GameScene scene, string name, SceneObject parent, Vector3 position, SpriteShape shape, float size, Color color, Material? material = null)
    {
        var created = Empty(scene, name, parent, position);
        var sprite = created.AddComponent<SpriteRenderer>();
        sprite.shape = shape;
        sprite.flat = true;
        sprite.size = new Vector2(size, size);
        sprite.color = color;
        sprite.sharedMaterial = material;
        return sprite;
    }

    /// <summary>A soft dark spot at a body's feet that stands it on the road; <paramref name="size"/> across, in
    /// the body's own units. It hangs from the body's root, so it stays on the ground when the body falls.</summary>
    public static SpriteRenderer Shadow(GameScene scene, SceneObject body, float size) =>
        Ground(scene, "Shadow", body, new Vector3(0f, 0.02f, 0f), SpriteShape.Glow, size, Color.White, Material.Unlit("Shadow", ShadowColor));

    public static TextLabel Label(GameScene scene, string name, SceneObject? parent, Vector3 position, float fontSize)
    {
        var created = Empty(scene, name, parent, position);
        var label = created.AddComponent<TextLabel>();
        label.fontSize = fontSize;
        label.color = Color.White;
        return label;
    }

    /// <summary>A stick between two local points: a cube stretched along the line (cables, braces).</summary>
    public static MeshRenderer Beam(
        GameScene scene, string name, SceneObject parent, Vector3 from, Vector3 to, float thickness, Material material)
    {
        var along = to - from;
        var renderer = Solid(scene, name, parent, PrimitiveMesh.Cube, (from + to) * 0.5f,
            new Vector3(thickness, thickness, along.Length()), material);
        renderer.Transform.LocalRotation = Transform.LookRotation(along, MathF.Abs(along.Y) > 0.99f * along.Length() ? Vector3.UnitZ : Vector3.UnitY);
        return renderer;
    }
}
