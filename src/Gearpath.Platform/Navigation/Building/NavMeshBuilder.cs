using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/>: the sources are sampled into a grid of columns, the standable tops with
/// head room are kept and linked where a step and the surfaces' edges allow, the walkable area is shrunk by
/// the agent radius, and what is left is merged into rectangles joined by portals. Off-mesh links join the
/// polygons nearest to their ends. Scratch memory comes from the shared array pool, and the per-cell loops
/// are marked to be compiled fully optimised at once: rebuilds are too rare for the runtime to warm them up.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Builds a new mesh. Degenerate and non-finite triangles are skipped and counted; links that find no polygon are listed.</summary>
    /// <exception cref="ArgumentException">A setting is out of range, a source's vertex count is not a multiple of three, or the area is too large for the cell size.</exception>
    public static NavMesh Build(ReadOnlySpan<NavMeshSource> sources, ReadOnlySpan<OffMeshLinkData> links, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        using var triangles = BuildTriangles.From(sources, settings.MaxSlope);
        if (!triangles.HasWalkable)
        {
            return Assemble([], [], links, settings, triangles.SkippedCount);
        }
        // Centres this close outside a walkable surface still stand on it, so a gap within the tolerance
        // never leaves an empty column; whether such surfaces really meet is then decided exactly.
        var margin = settings.EdgeConnectTolerance * 0.5f + 1e-4f;
        using var field = Heightfield.Around(triangles, settings.CellSize, margin + settings.CellSize);
        using (var rasterizer = new SpanRasterizer(field, triangles, margin))
        {
            rasterizer.Run();
        }
        using var cells = WalkableCells.Build(field, triangles, settings);
        CellErosion.Run(cells, settings.CellSize, settings.AgentRadius);
        using var merger = new PolygonMerger(cells, triangles, field);
        merger.Run();

        var polygons = new NavPolygon[merger.Rectangles.Count];
        for (var r = 0; r < polygons.Length; r++)
        {
            polygons[r] = merger.ToPolygon(r, 0, 0);
        }
        return Assemble(polygons, merger.Portals.AsSpan(), links, settings, triangles.SkippedCount);
    }

    /// <summary>Gathers portals and connected links into each polygon's run of edges.</summary>
    private static NavMesh Assemble(
        NavPolygon[] polygons, ReadOnlySpan<PortalEdge> portals, ReadOnlySpan<OffMeshLinkData> links,
        NavMeshBuildSettings settings, int skippedTriangles)
    {
        var connected = new List<OffMeshLinkData>();
        var linkEnds = new List<(int From, int To)>();
        var unconnected = new List<int>();
        foreach (var link in links)
        {
            if (TryConnect(polygons, link, settings.LinkSearchDistance, out var from, out var to))
            {
                connected.Add(link);
                linkEnds.Add((from, to));
            }
            else
            {
                unconnected.Add(link.Id);
            }
        }

        var edgeCount = new int[polygons.Length + 1];
        foreach (var portal in portals)
        {
            edgeCount[portal.From + 1]++;
        }
        for (var i = 0; i < linkEnds.Count; i++)
        {
            // Both ends on one polygon: walking is never longer, so the link needs no edge.
            if (linkEnds[i].From == linkEnds[i].To)
            {
                continue;
            }
            edgeCount[linkEnds[i].From + 1]++;
            if (connected[i].Bidirectional)
            {
                edgeCount[linkEnds[i].To + 1]++;
            }
        }
        for (var p = 0; p < polygons.Length; p++)
        {
            edgeCount[p + 1] += edgeCount[p];
        }
        var edges = new NavEdge[edgeCount[polygons.Length]];
        var cursor = edgeCount.AsSpan(0, polygons.Length).ToArray();
        foreach (var portal in portals)
        {
            edges[cursor[portal.From]++] = new NavEdge(portal.To, portal.Left, portal.Right, -1, false);
        }
        for (var i = 0; i < linkEnds.Count; i++)
        {
            var (from, to) = linkEnds[i];
            if (from == to)
            {
                continue;
            }
            edges[cursor[from]++] = new NavEdge(to, Vector2.Zero, Vector2.Zero, i, false);
            if (connected[i].Bidirectional)
            {
                edges[cursor[to]++] = new NavEdge(from, Vector2.Zero, Vector2.Zero, i, true);
            }
        }
        for (var p = 0; p < polygons.Length; p++)
        {
            var old = polygons[p];
            polygons[p] = new NavPolygon(
                old.MinX, old.MinZ, old.MaxX, old.MaxZ, old.PlaneA, old.PlaneB, old.PlaneC, old.Source, edgeCount[p], edgeCount[p + 1] - edgeCount[p]);
        }
        return new NavMesh(polygons, edges, [.. connected], [.. unconnected], skippedTriangles, settings);
    }

    private static bool TryConnect(ReadOnlySpan<NavPolygon> polygons, OffMeshLinkData link, float searchDistance, out int from, out int to)
    {
        to = -1;
        from = -1;
        if (!IsFinite(link.Start) || !IsFinite(link.End))
        {
            return false;
        }
        return PolygonSearch.Nearest(polygons, link.Start, searchDistance, searchDistance, searchDistance, searchDistance, out from, out _, out _)
            && PolygonSearch.Nearest(polygons, link.End, searchDistance, searchDistance, searchDistance, searchDistance, out to, out _, out _);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
