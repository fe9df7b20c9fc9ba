using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>Finding the polygon nearest to a point (a linear scan with a bounds test: level meshes hold few polygons).</summary>
internal static class PolygonSearch
{
    /// <summary>
    /// The nearest polygon point whose horizontal distance is within <paramref name="horizontal"/>, which lies at
    /// most <paramref name="below"/> under and <paramref name="above"/> over <paramref name="p"/>, and is within
    /// <paramref name="maxDistance"/> of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Nearest(
        ReadOnlySpan<NavPolygon> polygons, Vector3 p, float horizontal, float below, float above, float maxDistance,
        out int polygon, out Vector3 point, out float distance)
    {
        polygon = -1;
        point = default;
        var bestSquared = maxDistance * maxDistance;
        var horizontalSquared = horizontal * horizontal;
        for (var i = 0; i < polygons.Length; i++)
        {
            ref readonly var candidate = ref polygons[i];
            if (!candidate.Overlaps(p, horizontal, below, above))
            {
                continue;
            }
            var closest = candidate.ClosestPoint(p);
            var dx = closest.X - p.X;
            var dz = closest.Z - p.Z;
            var dy = closest.Y - p.Y;
            if (dx * dx + dz * dz > horizontalSquared || dy < -below || dy > above)
            {
                continue;
            }
            var squared = dx * dx + dy * dy + dz * dz;
            if (squared <= bestSquared)
            {
                bestSquared = squared;
                polygon = i;
                point = closest;
            }
        }
        distance = polygon >= 0 ? MathF.Sqrt(bestSquared) : float.PositiveInfinity;
        return polygon >= 0;
    }
}
