using System.Numerics;
using Gearpath.Bench;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>
/// Path shortness over many seeded random pairs on the benchmark's obstacle floor: a straight leg wherever the
/// straight segment lies on the mesh, and otherwise no corner that could be dropped with the path still on it.
/// Whether a segment lies on the mesh is judged here from the polygons' rectangles alone, not by the query's code.
/// </summary>
public sealed class ShortestPathTests
{
    private const int Pairs = 2000;

    private static readonly NavMesh Mesh = NavMeshBuilder.Build(ObstacleFloor.Sources, [], new NavMeshBuildSettings());

    [Fact]
    public void Paths_are_straight_where_they_can_be_and_have_no_corner_to_spare()
    {
        var plan = new MeshPlan(Mesh);
        var random = new Random(7);
        var path = new NavPath();
        var failures = new List<string>();
        var straightPairs = 0;
        for (var i = 0; i < Pairs; i++)
        {
            var start = plan.RandomPoint(random);
            var goal = plan.RandomPoint(random);
            var status = Mesh.CalculatePath(start, goal, path);
            if (status == NavPathStatus.Invalid)
            {
                failures.Add($"{start} -> {goal}: no path");
                continue;
            }
            var corners = path.Corners;
            if (status == NavPathStatus.Complete && plan.SegmentOnMesh(start, goal))
            {
                straightPairs++;
                var straight = Vector3.Distance(start, goal);
                if (path.Length > straight * 1.001f + 1e-4f)
                {
                    failures.Add($"{start} -> {goal}: {path.Length:F3} m where the straight segment is {straight:F3} m");
                }
            }
            for (var c = 1; c < corners.Length; c++)
            {
                if (!plan.SegmentOnMesh(corners[c - 1], corners[c], MeshPlan.Rounding))
                {
                    failures.Add($"{start} -> {goal}: leg {corners[c - 1]} to {corners[c]} leaves the mesh");
                }
            }
            for (var c = 1; c + 1 < corners.Length; c++)
            {
                if (plan.SegmentOnMesh(corners[c - 1], corners[c + 1]))
                {
                    failures.Add($"{start} -> {goal}: corner {corners[c]} can be dropped");
                }
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} faults, among them:\n{string.Join("\n", failures.Take(10))}");
        // The pairs must exercise both kinds of path for the test to mean anything.
        Assert.InRange(straightPairs, Pairs / 10, Pairs - Pairs / 10);
    }

    /// <summary>The mesh's polygons as rectangles in plan, each on its plane.</summary>
    private sealed class MeshPlan
    {
        /// <summary>A segment that passes a rectangle's side by less than this is on it: a leg cut this fine is rounding.</summary>
        public const float Rounding = 1e-3f;

        /// <summary>A segment that passes a rectangle's side by less than this is on it: a corner this fine is not worth keeping.</summary>
        public const float Strict = 1e-5f;
        private const float HeightSlack = 1e-3f;

        private readonly Rectangle[] _rectangles;
        private readonly float[] _cumulativeArea;
        private readonly float _maxStep;

        public MeshPlan(NavMesh mesh)
        {
            _maxStep = mesh.Settings.MaxStep;
            _rectangles = new Rectangle[mesh.PolygonCount];
            _cumulativeArea = new float[mesh.PolygonCount];
            Span<Vector3> corners = stackalloc Vector3[4];
            var area = 0f;
            for (var i = 0; i < _rectangles.Length; i++)
            {
                mesh.GetPolygonCorners(i, corners);
                var slopeX = (corners[1].Y - corners[0].Y) / (corners[1].X - corners[0].X);
                var slopeZ = (corners[3].Y - corners[0].Y) / (corners[3].Z - corners[0].Z);
                _rectangles[i] = new Rectangle(corners[0].X, corners[0].Z, corners[2].X, corners[2].Z, corners[0].Y, slopeX, slopeZ);
                area += (corners[2].X - corners[0].X) * (corners[2].Z - corners[0].Z);
                _cumulativeArea[i] = area;
            }
        }

        /// <summary>A point spread evenly over the mesh's area.</summary>
        public Vector3 RandomPoint(Random random)
        {
            var pick = (float)random.NextDouble() * _cumulativeArea[^1];
            var index = Math.Min(Array.FindIndex(_cumulativeArea, a => a >= pick), _rectangles.Length - 1);
            var r = _rectangles[index];
            var x = r.MinX + (float)random.NextDouble() * (r.MaxX - r.MinX);
            var z = r.MinZ + (float)random.NextDouble() * (r.MaxZ - r.MinZ);
            return new Vector3(x, r.HeightAt(x, z), z);
        }

        /// <summary>
        /// Whether the segment, seen from above, runs over rectangles all the way, each next one taken up where the
        /// last one ends and within a step of its height there, ending at the height of <paramref name="to"/>.
        /// </summary>
        public bool SegmentOnMesh(Vector3 from, Vector3 to, float graze = Strict)
        {
            var origin = new Vector2(from.X, from.Z);
            var direction = new Vector2(to.X - from.X, to.Z - from.Z);
            if (direction.LengthSquared() < 1e-12f)
            {
                return true;
            }
            var t = 0f;
            var height = from.Y;
            for (var guard = 0; guard < _rectangles.Length + 2; guard++)
            {
                var point = origin + direction * t;
                var reach = t;
                Rectangle? next = null;
                foreach (var r in _rectangles)
                {
                    if (r.Span(origin, direction, graze) is not var (enter, leave) || enter > t + 1e-6f || leave <= reach)
                    {
                        continue;
                    }
                    if (MathF.Abs(r.HeightAt(point.X, point.Y) - height) > _maxStep + HeightSlack)
                    {
                        continue;
                    }
                    reach = leave;
                    next = r;
                }
                if (next is not { } taken)
                {
                    return false;
                }
                if (reach >= 1f)
                {
                    return MathF.Abs(taken.HeightAt(to.X, to.Z) - to.Y) <= _maxStep + HeightSlack;
                }
                t = reach;
                var end = origin + direction * t;
                height = taken.HeightAt(end.X, end.Y);
            }
            return false;
        }

        private readonly record struct Rectangle(float MinX, float MinZ, float MaxX, float MaxZ, float Y0, float SlopeX, float SlopeZ)
        {
            public float HeightAt(float x, float z) => Y0 + SlopeX * (x - MinX) + SlopeZ * (z - MinZ);

            /// <summary>The part of the segment origin + t direction, t in [0, 1], over the rectangle grown by <paramref name="grow"/>.</summary>
            public (float Enter, float Leave)? Span(Vector2 origin, Vector2 direction, float grow)
            {
                var enter = 0f;
                var leave = 1f;
                return Slab(origin.X, direction.X, MinX - grow, MaxX + grow, ref enter, ref leave)
                    && Slab(origin.Y, direction.Y, MinZ - grow, MaxZ + grow, ref enter, ref leave)
                    ? (enter, leave)
                    : null;
            }

            private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float leave)
            {
                if (MathF.Abs(direction) < 1e-12f)
                {
                    return origin >= min && origin <= max;
                }
                var a = (min - origin) / direction;
                var b = (max - origin) / direction;
                enter = MathF.Max(enter, MathF.Min(a, b));
                leave = MathF.Min(leave, MathF.Max(a, b));
                return enter <= leave;
            }
        }
    }
}
