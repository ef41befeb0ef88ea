namespace Valdry.Platform;

/// <summary>Built-in meshes, all of unit size and centred on the origin.</summary>
public enum PrimitiveMesh
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 1, along y.</summary>
    Cylinder,

    /// <summary>Base diameter 1, height 1, apex up.</summary>
    Cone,

    /// <summary>A ring in the xz plane: outer diameter 1, tube diameter 0.3.</summary>
    Torus,

    /// <summary>1 × 1 in the xz plane, facing up.</summary>
    Plane,
}
