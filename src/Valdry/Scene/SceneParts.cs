using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene;

/// <summary>Small building blocks for scene code: named objects with a placement and one renderer.</summary>
internal static class SceneParts
{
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
