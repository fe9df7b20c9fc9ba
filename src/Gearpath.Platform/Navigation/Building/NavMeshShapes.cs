using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>Surface triangles of simple solids, in the layout <see cref="NavMeshSource"/> takes.</summary>
public static class NavMeshShapes
{
    /// <summary>Vertices of a box: six faces, two triangles each.</summary>
    public const int BoxVertexCount = 36;

    // Corner signs (x, y, z) of each face's four corners, in order around the face.
    private static ReadOnlySpan<sbyte> FaceCorners =>
    [
        1, -1, -1, 1, 1, -1, 1, 1, 1, 1, -1, 1,
        -1, -1, 1, -1, 1, 1, -1, 1, -1, -1, -1, -1,
        -1, 1, -1, -1, 1, 1, 1, 1, 1, 1, 1, -1,
        -1, -1, 1, -1, -1, -1, 1, -1, -1, 1, -1, 1,
        -1, -1, 1, 1, -1, 1, 1, 1, 1, -1, 1, 1,
        1, -1, -1, -1, -1, -1, -1, 1, -1, 1, 1, -1,
    ];

    /// <summary>A box of full <paramref name="size"/>, centred on <paramref name="center"/> and turned by <paramref name="rotation"/>.</summary>
    public static Vector3[] Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var vertices = new Vector3[BoxVertexCount];
        WriteBox(vertices, center, size, rotation);
        return vertices;
    }

    /// <summary>An axis-aligned box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Vector3[] Box(Vector3 min, Vector3 max) => Box((min + max) * 0.5f, max - min, Quaternion.Identity);

    /// <summary>Writes a box's <see cref="BoxVertexCount"/> vertices into <paramref name="destination"/>.</summary>
    public static void WriteBox(Span<Vector3> destination, Vector3 center, Vector3 size, Quaternion rotation)
    {
        if (destination.Length < BoxVertexCount)
        {
            throw new ArgumentException($"A box needs {BoxVertexCount} vertices; the span holds {destination.Length}.", nameof(destination));
        }
        var half = size * 0.5f;
        var signs = FaceCorners;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var face = 0; face < 6; face++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var s = (face * 4 + corner) * 3;
                var local = new Vector3(signs[s] * half.X, signs[s + 1] * half.Y, signs[s + 2] * half.Z);
                quad[corner] = center + Vector3.Transform(local, rotation);
            }
            var o = face * 6;
            destination[o] = quad[0];
            destination[o + 1] = quad[1];
            destination[o + 2] = quad[2];
            destination[o + 3] = quad[0];
            destination[o + 4] = quad[2];
            destination[o + 5] = quad[3];
        }
    }
}
