using System.Numerics;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Physics;

/// <summary>
/// A collider in the form of one of the primitive meshes, at the primitives' own sizes: "Plane" (10 × 10 in the
/// x-z plane, facing up), "Quad" (1 × 1 in the x-y plane, facing −z), "Cube" or "Box" (1 × 1 × 1), "Sphere"
/// (diameter 1), "Capsule" and "Cylinder" (height 2, diameter 1). Plane and quad are one-sided surfaces: ray
/// casts hit their front only.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Setting(nameof(Mesh))]
    private string _mesh = "Cube";

    public string Mesh
    {
        get => _mesh;
        set => Change(ref _mesh, value);
    }

    private static readonly string[] MeshNames = ["Plane", "Quad", "Cube", "Box", "Sphere", "Capsule", "Cylinder"];

    internal override ColliderSettings Settings => new(IsTrigger, Center, default, Mesh: Mesh);

    internal override string? Validate() =>
        !Center.IsFinite() ? Describe($"Center must be finite, got {Center}")
        : !IsKnownMesh() ? Describe($"unknown mesh '{Mesh}' (known: {string.Join(", ", MeshNames)})")
        : null;

    internal override ShapeGeometry LocalGeometry() =>
        Is("Plane") ? ShapeGeometry.Rectangle(Center, Quaternion.Identity, 5f, 5f)
        : Is("Quad") ? ShapeGeometry.Rectangle(Center, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), 0.5f, 0.5f)
        : Is("Sphere") ? ShapeGeometry.Sphere(Center, 0.5f)
        : Is("Capsule") ? ShapeGeometry.Capsule(Center, Quaternion.Identity, 0.5f, 2f)
        : Is("Cylinder") ? ShapeGeometry.Cylinder(Center, Quaternion.Identity, 0.5f, 2f)
        : ShapeGeometry.Box(Center, Vector3.One);

    private bool IsKnownMesh()
    {
        foreach (var name in MeshNames)
        {
            if (Is(name))
            {
                return true;
            }
        }
        return false;
    }

    private bool Is(string name) => string.Equals(Mesh, name, StringComparison.OrdinalIgnoreCase);
}
