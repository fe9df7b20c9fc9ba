/*
 * Lets NavSourceTracker notice a resized or reshaped collider: it keeps the value from an earlier
 * look and compares it with a fresh one by record equality.
 */
using System.Numerics;
using Gearpath.Platform.Physics;

namespace Gearpath.Platform.Navigation;

/// <summary>The settings that decide a collider's solid, cheap to read and compare every frame.</summary>
internal readonly record struct SolidSettings(Vector3 Center, Vector4 Sizes, string? Mesh)
{
    /// <summary>
    /// Slots mean different things per collider type and unused ones stay zero; a size left out
    /// here could change without triggering a rebuild.
    /// </summary>
    public static SolidSettings Of(Collider collider) => collider switch
    {
        BoxCollider box => new(box.Center, new Vector4(box.Size, 0f), null),
        SphereCollider sphere => new(sphere.Center, new Vector4(sphere.Radius, 0f, 0f, 0f), null),
        CapsuleCollider capsule => new(capsule.Center, new Vector4(capsule.Radius, capsule.Height, capsule.Direction, 0f), null),
        CylinderCollider cylinder => new(cylinder.Center, new Vector4(cylinder.Radius, cylinder.Height, 0f, 0f), null),
        MeshCollider mesh => new(mesh.Center, Vector4.Zero, mesh.Mesh),
        _ => new(collider.Center, Vector4.Zero, null),
    };
}
