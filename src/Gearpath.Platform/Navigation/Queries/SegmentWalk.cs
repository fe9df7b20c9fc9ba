using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Whether a straight segment stays on the mesh: walked in plan from the polygon holding its start, leaving each
/// polygon through a portal that the segment crosses, until a polygon holds its end. Sides are given a hair of
/// slack so that a segment along an edge or through a shared corner still counts as on the mesh.
/// </summary>
internal static class SegmentWalk
{
    /// <summary>How far past a polygon's side a segment may run and still be on it, in metres.</summary>
    public const float Slack = 1e-4f;

    /// <summary>
    /// True when the segment from <paramref name="from"/> (on <paramref name="polygon"/>) to <paramref name="to"/> runs
    /// over connected polygons all the way, ending on one within <paramref name="heightTolerance"/> of <paramref name="to"/>'s height.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Reaches(ReadOnlySpan<NavPolygon> polygons, ReadOnlySpan<NavEdge> edges, int polygon, Vector3 from, Vector3 to, float heightTolerance)
    {
        var origin = Planar.Flat(from);
        var direction = Planar.Flat(to) - origin;
        if (!Holds(in polygons[polygon], origin))
        {
            return false;
        }
        // Each step moves on to a polygon that takes the segment further, so the walk ends within the polygon count.
        for (var steps = 0; steps <= polygons.Length; steps++)
        {
            ref readonly var current = ref polygons[polygon];
            var leave = Leave(in current, origin, direction);
            if (leave >= 1f)
            {
                return MathF.Abs(current.HeightAt(to.X, to.Z) - to.Y) <= heightTolerance;
            }
            var exit = origin + direction * leave;
            var next = -1;
            var furthest = leave;
            for (var e = current.FirstEdge; e < current.FirstEdge + current.EdgeCount; e++)
            {
                ref readonly var edge = ref edges[e];
                // The exit lies on the grown rectangle, a slack beyond the side that holds the portal.
                if (edge.Link >= 0 || Planar.DistanceToSegment(exit, edge.Left, edge.Right) > 2f * Slack)
                {
                    continue;
                }
                var further = Leave(in polygons[edge.Target], origin, direction);
                if (further > furthest)
                {
                    furthest = further;
                    next = edge.Target;
                }
            }
            if (next < 0)
            {
                return false;
            }
            polygon = next;
        }
        return false;
    }

    private static bool Holds(in NavPolygon p, Vector2 point) =>
        point.X >= p.MinX - Slack && point.X <= p.MaxX + Slack && point.Y >= p.MinZ - Slack && point.Y <= p.MaxZ + Slack;

    /// <summary>Where along the segment (0 to 1 and beyond) it leaves the polygon's rectangle, grown by the slack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Leave(in NavPolygon p, Vector2 origin, Vector2 direction)
    {
        var leave = float.PositiveInfinity;
        if (direction.X > 0f)
        {
            leave = (p.MaxX + Slack - origin.X) / direction.X;
        }
        else if (direction.X < 0f)
        {
            leave = (p.MinX - Slack - origin.X) / direction.X;
        }
        if (direction.Y > 0f)
        {
            leave = MathF.Min(leave, (p.MaxZ + Slack - origin.Y) / direction.Y);
        }
        else if (direction.Y < 0f)
        {
            leave = MathF.Min(leave, (p.MinZ - Slack - origin.Y) / direction.Y);
        }
        return leave;
    }
}
