using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/>: the sources are sampled into a grid of columns, the standable tops with
/// head room are kept and linked where a step and the surfaces' edges allow, the walkable area is shrunk by
/// the agent radius, and what is left is merged into rectangles joined by portals. Off-mesh links join the
/// polygons nearest to their ends. Scratch memory comes from the shared array pool, in lists kept by whoever rebuilds
/// often (<see cref="NavBuildScratch"/>), and the per-cell loops are marked to be compiled fully optimised at once:
/// rebuilds are too rare for the runtime to warm them up.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Builds a new mesh. Degenerate and non-finite triangles are skipped and counted; links that find no polygon are listed.</summary>
    /// <exception cref="ArgumentException">A setting is out of range, a source's vertex count is not a multiple of three, or the area is too large for the cell size.</exception>
    public static NavMesh Build(ReadOnlySpan<NavMeshSource> sources, ReadOnlySpan<OffMeshLinkData> links, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var mesh = new NavMesh(settings);
        Rebuild(mesh, new NavBuildScratch(), sources, links, settings);
        return mesh;
    }

    /// <summary>
    /// Builds into <paramref name="mesh"/>, replacing what it held, in its own storage where that is large enough, with
    /// the scratch lists of <paramref name="scratch"/>, whose arrays go back to the pool when it is done. On an exception
    /// the mesh is left as it was.
    /// </summary>
    /// <exception cref="ArgumentException">As for <see cref="Build"/>.</exception>
    internal static void Rebuild(
        NavMesh mesh, NavBuildScratch scratch, ReadOnlySpan<NavMeshSource> sources, ReadOnlySpan<OffMeshLinkData> links, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        try
        {
            BuildInto(mesh, scratch, sources, links, settings);
        }
        finally
        {
            scratch.Release();
        }
    }

    private static void BuildInto(
        NavMesh mesh, NavBuildScratch scratch, ReadOnlySpan<NavMeshSource> sources, ReadOnlySpan<OffMeshLinkData> links, NavMeshBuildSettings settings)
    {
        var triangles = scratch.Triangles;
        triangles.Load(sources, settings.MaxSlope);
        if (!triangles.HasWalkable)
        {
            mesh.Clear(settings, triangles.SkippedCount);
            Assemble(mesh, scratch, mesh.ResizePolygons(0), [], links, settings);
            return;
        }
        // Centres this close outside a walkable surface still stand on it, so a gap within the tolerance
        // never leaves an empty column; whether such surfaces really meet is then decided exactly.
        var margin = settings.EdgeConnectTolerance * 0.5f + 1e-4f;
        var field = Heightfield.Around(triangles, settings.CellSize, margin + settings.CellSize, scratch);
        new SpanRasterizer(field, triangles, margin, scratch).Run();
        var cells = WalkableCells.Build(field, triangles, settings, scratch);
        CellErosion.Run(in cells, settings.CellSize, settings.AgentRadius, scratch);
        var merger = new PolygonMerger(cells, triangles, field, scratch);
        merger.Run();

        mesh.Clear(settings, triangles.SkippedCount);
        var polygons = mesh.ResizePolygons(merger.Rectangles.Count);
        for (var r = 0; r < polygons.Length; r++)
        {
            polygons[r] = merger.ToPolygon(r, 0, 0);
        }
        Assemble(mesh, scratch, polygons, merger.Portals.AsSpan(), links, settings);
    }

    /// <summary>Connects the links and gathers portals and connected links into each of the mesh's polygons' run of edges.</summary>
    private static void Assemble(
        NavMesh mesh, NavBuildScratch scratch, Span<NavPolygon> polygons, ReadOnlySpan<PortalEdge> portals, ReadOnlySpan<OffMeshLinkData> links,
        NavMeshBuildSettings settings)
    {
        var connected = mesh.LinkStorage;
        var linkEnds = scratch.LinkEnds;
        linkEnds.Clear();
        foreach (var link in links)
        {
            if (TryConnect(polygons, link, settings.LinkSearchDistance, out var from, out var to))
            {
                connected.Add(link);
                linkEnds.Add((from, to));
            }
            else
            {
                mesh.UnconnectedLinkStorage.Add(link.Id);
            }
        }

        // Edge runs start at edgeStart[p]; the cursor fills each run in turn.
        scratch.EdgeStart.Fill(polygons.Length + 1, 0);
        var start = scratch.EdgeStart.AsSpan();
        foreach (var portal in portals)
        {
            start[portal.From + 1]++;
        }
        var ends = linkEnds.AsSpan();
        for (var i = 0; i < ends.Length; i++)
        {
            // Both ends on one polygon: walking is never longer, so the link needs no edge.
            if (ends[i].From == ends[i].To)
            {
                continue;
            }
            start[ends[i].From + 1]++;
            if (connected[i].Bidirectional)
            {
                start[ends[i].To + 1]++;
            }
        }
        for (var p = 0; p < polygons.Length; p++)
        {
            start[p + 1] += start[p];
        }
        var edges = mesh.ResizeEdges(start[polygons.Length]);
        scratch.EdgeCursor.Resize(polygons.Length);
        var cursor = scratch.EdgeCursor.AsSpan();
        start[..polygons.Length].CopyTo(cursor);
        foreach (var portal in portals)
        {
            edges[cursor[portal.From]++] = new NavEdge(portal.To, portal.Left, portal.Right, -1, false);
        }
        for (var i = 0; i < ends.Length; i++)
        {
            var (from, to) = ends[i];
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
                old.MinX, old.MinZ, old.MaxX, old.MaxZ, old.PlaneA, old.PlaneB, old.PlaneC, old.Source, start[p], start[p + 1] - start[p]);
        }
        mesh.Seal();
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
