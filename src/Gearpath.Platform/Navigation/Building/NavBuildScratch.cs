using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The build's scratch lists, kept from one build to the next by whoever rebuilds often (the navigation system), so
/// that a rebuild allocates none of them once they have grown to the scene. Each stage empties the lists it uses
/// before filling them. Disposing returns their arrays to the shared pool.
/// </summary>
internal sealed class NavBuildScratch : IDisposable
{
    public PooledList<BuildTriangle> Triangles { get; } = new(256);

    public PooledList<BuildSource> Sources { get; } = new(32);

    public PooledList<ColumnSpan> Spans { get; } = new(1024);

    public PooledList<int> ColumnHead { get; } = new(1024);

    /// <summary>The rasteriser's columns of the source it is working on.</summary>
    public PooledList<SourceCell> SourceCells { get; } = new(1024);

    public PooledList<WalkableCell> Cells { get; } = new(1024);

    public PooledList<CellLinks> CellLinks { get; } = new(1024);

    public PooledList<int> ColumnStart { get; } = new(1024);

    public PooledList<bool> Kept { get; } = new(1024);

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

    public void Dispose()
    {
        Triangles.Dispose();
        Sources.Dispose();
        Spans.Dispose();
        ColumnHead.Dispose();
        SourceCells.Dispose();
        Cells.Dispose();
        CellLinks.Dispose();
        ColumnStart.Dispose();
        Kept.Dispose();
        GapPointsA.Dispose();
        GapPolygonsA.Dispose();
        GapPointsB.Dispose();
        GapPolygonsB.Dispose();
        Band.Dispose();
        BandAcross.Dispose();
        Distance.Dispose();
        Rectangles.Dispose();
        PolygonOf.Dispose();
        Portals.Dispose();
        LinkEnds.Dispose();
        EdgeStart.Dispose();
        EdgeCursor.Dispose();
    }
}
