using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Decides whether two different sources' walkable surfaces meet where two neighbouring cells join:
/// the horizontal distance between their walkable triangles near the join must be within the tolerance.
/// This holds the connect tolerance exactly, whatever the cell size.
/// </summary>
internal readonly struct SurfaceGapTester
{
    // Rounding slack, so that a gap of exactly the tolerance (in floats a hair wider) still connects.
    private const float Slack = 1e-4f;

    private readonly BuildTriangles _triangles;
    private readonly float _cellSize;
    private readonly float _tolerance;
    private readonly float _maxStep;
    private readonly PooledList<Vector2> _pointsA;
    private readonly PooledList<int> _polygonsA;
    private readonly PooledList<Vector2> _pointsB;
    private readonly PooledList<int> _polygonsB;

    public SurfaceGapTester(BuildTriangles triangles, float cellSize, float tolerance, float maxStep, NavBuildScratch scratch)
    {
        _pointsA = scratch.GapPointsA;
        _polygonsA = scratch.GapPolygonsA;
        _pointsB = scratch.GapPointsB;
        _polygonsB = scratch.GapPolygonsB;
        _triangles = triangles;
        _cellSize = cellSize;
        _tolerance = tolerance + Slack;
        _maxStep = maxStep;
    }

    /// <param name="join">Midpoint between the two cells' centres.</param>
    /// <param name="lowY">Lower of the two cells' heights.</param>
    /// <param name="highY">Higher of the two cells' heights.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Connects(int sourceA, int sourceB, Vector2 join, float lowY, float highY)
    {
        // The window holds both cell centres with room to spare, and little else, so a gap that widens along
        // an edge is judged where the cells are.
        var min = join - new Vector2(_cellSize);
        var max = join + new Vector2(_cellSize);
        Collect(sourceA, min, max, lowY - _maxStep, highY + _maxStep, _pointsA, _polygonsA);
        Collect(sourceB, min, max, lowY - _maxStep, highY + _maxStep, _pointsB, _polygonsB);
        var pointsA = _pointsA.AsSpan();
        var pointsB = _pointsB.AsSpan();
        for (var i = 0; i + 1 < _polygonsA.Count; i++)
        {
            var a = pointsA[_polygonsA[i].._polygonsA[i + 1]];
            for (var j = 0; j + 1 < _polygonsB.Count; j++)
            {
                if (Planar.ConvexWithin(a, pointsB[_polygonsB[j].._polygonsB[j + 1]], _tolerance))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Clips the source's walkable triangles near the window to it; polygon i runs from offsets[i] to offsets[i + 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Collect(int source, Vector2 min, Vector2 max, float minY, float maxY, PooledList<Vector2> points, PooledList<int> offsets)
    {
        points.Clear();
        offsets.Clear();
        offsets.Add(0);
        ref readonly var entry = ref _triangles.Sources[source];
        var triangles = _triangles.Triangles.AsSpan().Slice(entry.FirstTriangle, entry.TriangleCount);
        Span<Vector3> corners = stackalloc Vector3[3];
        Span<Vector3> clipped = stackalloc Vector3[ConvexClip.MaxVertices];
        Span<Vector3> scratch = stackalloc Vector3[ConvexClip.MaxVertices];
        foreach (ref readonly var t in triangles)
        {
            if (!t.WalkableTop || t.Hidden || t.MaxX < min.X || t.MinX > max.X || t.MaxZ < min.Y || t.MinZ > max.Y || t.MaxY < minY || t.MinY > maxY)
            {
                continue;
            }
            corners[0] = t.A;
            corners[1] = t.B;
            corners[2] = t.C;
            var n = ConvexClip.ClipToRectangle(corners, clipped, scratch, min.X, max.X, min.Y, max.Y);
            if (n == 0)
            {
                continue;
            }
            for (var i = 0; i < n; i++)
            {
                points.Add(Planar.Flat(clipped[i]));
            }
            offsets.Add(points.Count);
        }
    }
}
