namespace Gearpath.Platform.Rendering;

/// <summary>
/// The built-in meshes, in local units before the transform's scale. Every one is centred on its pivot
/// except the plane, which lies in it.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2, along the local y axis.</summary>
    Cylinder,

    /// <summary>Diameter 1, height 2 including the round ends, along the local y axis.</summary>
    Capsule,

    /// <summary>A 10 × 10 square in the local xz plane, facing +y.</summary>
    Plane,

    /// <summary>Base diameter 1, height 1, the tip toward +y.</summary>
    Cone,

    /// <summary>A 1 × 1 square in the local xy plane, facing −z (toward a camera that looks along +z).</summary>
    Quad,
}
