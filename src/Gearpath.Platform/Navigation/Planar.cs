using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>Geometry in the horizontal plane: (x, z) as a Vector2, counter-clockwise seen from above being "left".</summary>
internal static class Planar
{
    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>Positive when <paramref name="c"/> lies left of the line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether two convex polygons overlap or come within <paramref name="distance"/> of each other; either may be degenerate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool ConvexWithin(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q, float distance)
    {
        if (p.Length == 0 || q.Length == 0)
        {
            return false;
        }
        // Two corners that close settle it at once, before the costlier tests: no edge is farther than its ends.
        var distanceSquared = distance * distance;
        foreach (var a in p)
        {
            foreach (var b in q)
            {
                if (Vector2.DistanceSquared(a, b) <= distanceSquared)
                {
                    return true;
                }
            }
        }
        // The grid axes are tried as well: they separate slivers that clipping has flattened to segments.
        if (!SeparatedOn(p, q, Vector2.UnitX) && !SeparatedOn(p, q, Vector2.UnitY) && !Separated(p, q) && !Separated(q, p))
        {
            return true;
        }
        for (var i = 0; i < p.Length; i++)
        {
            for (var j = 0; j < q.Length; j++)
            {
                if (DistanceToSegment(p[i], q[j], q[(j + 1) % q.Length]) <= distance
                    || DistanceToSegment(q[j], p[i], p[(i + 1) % p.Length]) <= distance)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether one of <paramref name="p"/>'s edge normals is an axis on which the two do not overlap.</summary>
    private static bool Separated(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
    {
        for (var i = 0; i < p.Length; i++)
        {
            var edge = p[(i + 1) % p.Length] - p[i];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis.LengthSquared() < 1e-12f)
            {
                continue;
            }
            if (SeparatedOn(p, q, axis))
            {
                return true;
            }
        }
        return false;
    }

    private static bool SeparatedOn(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q, Vector2 axis)
    {
        Project(p, axis, out var pMin, out var pMax);
        Project(q, axis, out var qMin, out var qMax);
        return pMax < qMin || qMax < pMin;
    }

    // The points are finite, so the processor's minimum and maximum serve, without MathF's NaN handling.
    private static void Project(ReadOnlySpan<Vector2> polygon, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var v in polygon)
        {
            var d = Vector2.Dot(v, axis);
            min = float.MinNative(min, d);
            max = float.MaxNative(max, d);
        }
    }
}
