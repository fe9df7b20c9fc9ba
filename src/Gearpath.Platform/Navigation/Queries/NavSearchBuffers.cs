using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The path search's per-polygon state, sized to the largest mesh it has served: a mesh rebuilt in place keeps
/// them, so a rebuild in play allocates none. A polygon is marked by the query whose stamp it holds, so marks
/// left on the mesh before a rebuild never read as the next query's.
/// </summary>
internal sealed class NavSearchBuffers
{
    public int[] Visited = [];
    public int[] Closed = [];
    public float[] Cost = [];
    public int[] Parent = [];
    public int[] ParentEdge = [];
    public Vector3[] Entry = [];
    public int[] Corridor = [];
    public Vector2[] PortalLeft = [];
    public Vector2[] PortalRight = [];
    public int[] PortalPolygon = [];
    public Vector3[] Corners = [];
    public int[] CornerPolygons = [];
    public (float Key, int Polygon)[] Heap = [];

    /// <summary>The stamp of the latest query: a polygon is marked by the query whose stamp it holds.</summary>
    public int Query;

    /// <summary>Counts the times the arrays were replaced, so a finder knows when to take them again.</summary>
    public int Generation { get; private set; }

    public int Capacity => Visited.Length;

    /// <summary>Makes room for a mesh of <paramref name="polygons"/> polygons; the state of earlier queries is dropped when it grows.</summary>
    public void EnsureFor(int polygons)
    {
        if (Generation > 0 && polygons <= Capacity)
        {
            return;
        }
        var n = Math.Max(polygons, Capacity * 2);
        Visited = new int[n];
        Closed = new int[n];
        Cost = new float[n];
        Parent = new int[n];
        ParentEdge = new int[n];
        Entry = new Vector3[n];
        Corridor = new int[n];
        PortalLeft = new Vector2[n + 1];
        PortalRight = new Vector2[n + 1];
        PortalPolygon = new int[n + 1];
        // A funnel has a corner per portal at most, plus its two ends.
        Corners = new Vector3[n + 2];
        CornerPolygons = new int[n + 2];
        if (Heap.Length < Math.Max(16, n))
        {
            Heap = new (float, int)[Math.Max(16, n)];
        }
        Query = 0;
        Generation++;
    }
}
