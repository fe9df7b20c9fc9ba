using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The build's prepared triangles and scratch lists, kept from one build to the next by whoever rebuilds often (the
/// navigation system), so that a rebuild allocates none of them; the build's stages are structs over them. Each
/// stage empties the lists it uses before filling them; after a build their arrays go back to the shared pool
/// (<see cref="Release"/>), so nothing large is held between rebuilds.
/// </summary>
internal sealed class NavBuildScratch
{
    public BuildTriangles Triangles { get; } = new();

    public PooledList<ColumnSpan> Spans { get; } = new(1024);

    public PooledList<int> ColumnHead { get; } = new(1024);

    /// <summary>The rasteriser's columns of the source it is working on.</summary>
    public PooledList<SourceCell> SourceCells { get; } = new(1024);

    public PooledList<WalkableCell> Cells { get; } = new(1024);

    public PooledList<CellLinks> CellLinks { get; } = new(1024);

    public PooledList<int> ColumnStart { get; } = new(1024);

    public PooledList<bool> Kept { get; } = new(1024);

    /// <summary>The linking's columns where a run of one-cell columns can be linked without looking columns up.</summary>
    public PooledList<byte> PlainColumns { get; } = new(1024);

    /// <summary>The surface gap test's outlines of the two surfaces it compares, and where each polygon of them starts.</summary>
    public PooledList<Vector2> GapPointsA { get; } = new(64);

    public PooledList<int> GapPolygonsA { get; } = new(16);

    public PooledList<Vector2> GapPointsB { get; } = new(64);

    public PooledList<int> GapPolygonsB { get; } = new(16);

    /// <summary>The erosion's band of columns, its spread along one axis, and its distances.</summary>
    public PooledList<byte> Band { get; } = new(1024);

    public PooledList<byte> BandAcross { get; } = new(1024);

    public PooledList<float> Distance { get; } = new(1024);

    public PooledList<CellRectangle> Rectangles { get; } = new(64);

    public PooledList<int> PolygonOf { get; } = new(1024);

    public PooledList<PortalEdge> Portals { get; } = new(256);

    /// <summary>The assembly's link ends, and each polygon's first edge and fill cursor.</summary>
    public PooledList<(int From, int To)> LinkEnds { get; } = new(16);

    public PooledList<int> EdgeStart { get; } = new(64);

    public PooledList<int> EdgeCursor { get; } = new(64);

    /// <summary>Returns every list's array to the pool; the next build rents them again.</summary>
    public void Release()
    {
        Triangles.Release();
        Spans.Release();
        ColumnHead.Release();
        SourceCells.Release();
        Cells.Release();
        CellLinks.Release();
        ColumnStart.Release();
        Kept.Release();
        PlainColumns.Release();
        GapPointsA.Release();
        GapPolygonsA.Release();
        GapPointsB.Release();
        GapPolygonsB.Release();
        Band.Release();
        BandAcross.Release();
        Distance.Release();
        Rectangles.Release();
        PolygonOf.Release();
        Portals.Release();
        LinkEnds.Release();
        EdgeStart.Release();
        EdgeCursor.Release();
    }
}
