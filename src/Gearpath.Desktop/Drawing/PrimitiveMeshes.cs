using System.Numerics;
using Gearpath.Platform.Rendering;
using Raylib_cs;

namespace Gearpath.Desktop.Drawing;

/// <summary>One drawable part of a primitive: a raylib mesh and where it sits in the primitive's local space.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Local);

/// <summary>
/// The GPU meshes of the primitives, in the sizes <see cref="PrimitiveMesh"/> documents. raylib's cylinder and
/// cone stand on their base, so they are shifted to be centred; the capsule is a short cylinder with two balls.
/// The primitives are symmetric under the z flip between the engine's frame and raylib's, so the meshes serve
/// both frames unchanged.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Dictionary<PrimitiveMesh, MeshPart[]> _parts = [];
    private readonly List<Mesh> _meshes = [];

    public PrimitiveMeshes()
    {
        var cube = Keep(Raylib.GenMeshCube(1f, 1f, 1f));
        var sphere = Keep(Raylib.GenMeshSphere(0.5f, 16, 24));
        var cylinder = Keep(Raylib.GenMeshCylinder(0.5f, 2f, 24));
        var shortCylinder = Keep(Raylib.GenMeshCylinder(0.5f, 1f, 24));
        var cone = Keep(Raylib.GenMeshCone(0.5f, 1f, 24));
        var plane = Keep(Raylib.GenMeshPlane(10f, 10f, 1, 1));
        var quad = Keep(Raylib.GenMeshPlane(1f, 1f, 1, 1));

        _parts[PrimitiveMesh.Box] = [new MeshPart(cube, Matrix4x4.Identity)];
        _parts[PrimitiveMesh.Sphere] = [new MeshPart(sphere, Matrix4x4.Identity)];
        _parts[PrimitiveMesh.Cylinder] = [new MeshPart(cylinder, Matrix4x4.CreateTranslation(0f, -1f, 0f))];
        _parts[PrimitiveMesh.Capsule] =
        [
            new MeshPart(shortCylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
            new MeshPart(sphere, Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
            new MeshPart(sphere, Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
        ];
        _parts[PrimitiveMesh.Cone] = [new MeshPart(cone, Matrix4x4.CreateTranslation(0f, -0.5f, 0f))];
        _parts[PrimitiveMesh.Plane] = [new MeshPart(plane, Matrix4x4.Identity)];
        // raylib's plane faces +y; the quad faces the engine's −z, which is raylib's +z.
        _parts[PrimitiveMesh.Quad] = [new MeshPart(quad, Matrix4x4.CreateRotationX(MathF.PI / 2f))];
    }

    public MeshPart[] Parts(PrimitiveMesh mesh) =>
        _parts.TryGetValue(mesh, out var parts) ? parts : _parts[PrimitiveMesh.Box];

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }

    private Mesh Keep(Mesh mesh)
    {
        _meshes.Add(mesh);
        return mesh;
    }
}
