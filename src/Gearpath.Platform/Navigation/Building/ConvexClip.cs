using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>Clipping of small convex polygons against axis-aligned lines (Sutherland-Hodgman).</summary>
internal static class ConvexClip
{
    /// <summary>Most vertices a triangle can have after clipping to a rectangle.</summary>
    public const int MaxVertices = 7;

    /// <summary>
    /// Keeps the part of <paramref name="input"/> on one side of a line x = bound (or z = bound):
    /// <paramref name="keepAbove"/> keeps coordinates at or above it. Vertices are (x, y, z); y rides along.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Clip(ReadOnlySpan<Vector3> input, Span<Vector3> output, bool alongZ, float bound, bool keepAbove)
    {
        var count = 0;
        if (input.Length == 0)
        {
            return 0;
        }
        var previous = input[^1];
        var previousSide = Side(previous, alongZ, bound, keepAbove);
        foreach (var current in input)
        {
            var side = Side(current, alongZ, bound, keepAbove);
            if ((side >= 0f) != (previousSide >= 0f))
            {
                var t = previousSide / (previousSide - side);
                output[count++] = Vector3.Lerp(previous, current, t);
            }
            if (side >= 0f)
            {
                output[count++] = current;
            }
            previous = current;
            previousSide = side;
        }
        return count;
    }

    /// <summary>Clips to the rectangle [minX, maxX] x [minZ, maxZ]; <paramref name="scratch"/> needs <see cref="MaxVertices"/> items.</summary>
    public static int ClipToRectangle(ReadOnlySpan<Vector3> input, Span<Vector3> output, Span<Vector3> scratch, float minX, float maxX, float minZ, float maxZ)
    {
        var n = Clip(input, scratch, alongZ: false, minX, keepAbove: true);
        n = Clip(scratch[..n], output, alongZ: false, maxX, keepAbove: false);
        n = Clip(output[..n], scratch, alongZ: true, minZ, keepAbove: true);
        n = Clip(scratch[..n], output, alongZ: true, maxZ, keepAbove: false);
        return n;
    }

    private static float Side(Vector3 v, bool alongZ, float bound, bool keepAbove)
    {
        var d = (alongZ ? v.Z : v.X) - bound;
        return keepAbove ? d : -d;
    }
}
