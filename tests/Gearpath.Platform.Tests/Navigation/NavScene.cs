using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>Small level fixtures built in code: floors and blocks as boxes, with default build settings.</summary>
internal sealed class NavScene
{
    private readonly List<NavMeshSource> _sources = [];
    private readonly List<OffMeshLinkData> _links = [];

    public NavMeshBuildSettings Settings { get; init; } = new();

    /// <summary>A walkable slab with its top at <paramref name="top"/>, half a metre thick.</summary>
    public NavScene Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f) =>
        Box(new Vector3(minX, top - 0.5f, minZ), new Vector3(maxX, top, maxZ), walkable: true);

    /// <summary>An axis-aligned solid box.</summary>
    public NavScene Box(Vector3 min, Vector3 max, bool walkable = false) =>
        Add(NavMeshShapes.Box(min, max), walkable);

    public NavScene Add(Vector3[] triangles, bool walkable)
    {
        _sources.Add(new NavMeshSource(triangles, walkable, _sources.Count));
        return this;
    }

    /// <summary>A single walkable quad (two triangles), corners in order around it.</summary>
    public NavScene Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Add([a, b, c, a, c, d], walkable: true);

    public NavMeshSource[] Sources => [.. _sources];

    public NavScene Link(Vector3 start, Vector3 end, bool bidirectional, int id)
    {
        _links.Add(new OffMeshLinkData(start, end, bidirectional, id));
        return this;
    }

    public NavMesh Build() => NavMeshBuilder.Build([.. _sources], [.. _links], Settings);

    /// <summary>Builds into an existing mesh with kept scratch lists, as the navigation system rebuilds its own.</summary>
    public void RebuildInto(NavMesh mesh, NavBuildScratch scratch) => NavMeshBuilder.Rebuild(mesh, scratch, [.. _sources], [.. _links], Settings);
}
