using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The sources and links of one build, in buffers that are refilled for every rebuild: the triangles of all
/// colliders share one vertex array, which each source views a slice of.
/// </summary>
internal sealed class NavBuildInput
{
    private Vector3[] _vertices = new Vector3[1024];
    private Range[] _ranges = new Range[32];
    private NavMeshSource[] _sources = new NavMeshSource[32];
    private OffMeshLinkData[] _links = new OffMeshLinkData[8];
    private int _vertexCount;
    private int _sourceCount;
    private int _linkCount;

    public ReadOnlySpan<NavMeshSource> Sources => _sources.AsSpan(0, _sourceCount);

    public ReadOnlySpan<OffMeshLinkData> Links => _links.AsSpan(0, _linkCount);

    public void Clear()
    {
        _vertexCount = 0;
        _sourceCount = 0;
        _linkCount = 0;
    }

    public void AddSolid(in ColliderSolid solid, bool walkable, int id)
    {
        var count = solid.VertexCount;
        if (_vertexCount + count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertexCount + count, _vertices.Length * 2));
        }
        solid.Write(_vertices.AsSpan(_vertexCount, count));
        if (_sourceCount == _ranges.Length)
        {
            Array.Resize(ref _ranges, _ranges.Length * 2);
            Array.Resize(ref _sources, _ranges.Length);
        }
        _ranges[_sourceCount++] = new Range(_vertexCount, count, walkable, id);
        _vertexCount += count;
    }

    public void AddLink(in OffMeshLinkData link)
    {
        if (_linkCount == _links.Length)
        {
            Array.Resize(ref _links, _links.Length * 2);
        }
        _links[_linkCount++] = link;
    }

    /// <summary>Points the sources at their slices, once every solid has been written (the vertex array may have moved meanwhile).</summary>
    public void Seal()
    {
        for (var i = 0; i < _sourceCount; i++)
        {
            var range = _ranges[i];
            _sources[i] = new NavMeshSource(new ReadOnlyMemory<Vector3>(_vertices, range.Start, range.Count), range.Walkable, range.Id);
        }
    }

    private readonly record struct Range(int Start, int Count, bool Walkable, int Id);
}
