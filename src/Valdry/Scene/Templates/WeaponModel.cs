/*
 * Assembles a gun from six box solids in two materials, laid out at unit size under a scaled
 * child, and returns the unscaled outer object for the caller to position.
 */
using System.Numerics;
using Valdry.Platform;

namespace Valdry.Scene.Templates;

/// <summary>The floating weapon shown over weapon gates and weapon tires: a chunky submachine gun, side on.</summary>
internal static class WeaponModel
{
    /// <summary>Builds the model under <paramref name="parent"/>, about <paramref name="size"/> long along x.</summary>
    public static SceneObject Build(GameScene scene, string name, SceneObject parent, Vector3 position, float size, CourseMaterials look)
    {
        var root = SceneBlocks.Empty(scene, name, parent, position);
        var model = SceneBlocks.Empty(scene, "Model", root, Vector3.Zero);
        // Scaling this child sizes every part and offset together and leaves the returned root's
        // own scale alone.
        model.Transform.LocalScale = new Vector3(size);
        var body = look.WeaponBody;
        var trim = look.WeaponTrim;
        // The parts run along x from -0.49 (stock) to 0.55 (barrel), so size 1.45 gives about
        // 1.51. Barrel and stock reach slightly into the receiver's ends at ±0.28; keep that
        // overlap or gaps open.
        SceneBlocks.Solid(scene, "Receiver", model, PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.56f, 0.16f, 0.12f), body);
        SceneBlocks.Solid(scene, "Barrel", model, PrimitiveMesh.Cube, new Vector3(0.4f, 0.03f, 0f), new Vector3(0.3f, 0.06f, 0.06f), trim);
        SceneBlocks.Solid(scene, "Magazine", model, PrimitiveMesh.Cube, new Vector3(0.08f, -0.2f, 0f), new Vector3(0.09f, 0.28f, 0.08f), body);
        SceneBlocks.Solid(scene, "Grip", model, PrimitiveMesh.Cube, new Vector3(-0.14f, -0.15f, 0f), new Vector3(0.09f, 0.2f, 0.09f), body);
        SceneBlocks.Solid(scene, "Stock", model, PrimitiveMesh.Cube, new Vector3(-0.38f, -0.02f, 0f), new Vector3(0.22f, 0.1f, 0.08f), trim);
        SceneBlocks.Solid(scene, "Sight", model, PrimitiveMesh.Cube, new Vector3(0.05f, 0.11f, 0f), new Vector3(0.14f, 0.05f, 0.05f), trim);
        return root;
    }
}
