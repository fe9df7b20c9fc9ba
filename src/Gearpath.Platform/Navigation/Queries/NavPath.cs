using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The result of a path query, meant to be kept and reused: its buffers grow to the longest path seen
/// and are then refilled in place, so queries in steady play allocate nothing.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    private NavPathLink[] _links = new NavPathLink[4];
    private int _cornerCount;
    private int _linkCount;

    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The corners from the start (on the mesh) to the end, with heights on the surfaces.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _cornerCount);

    /// <summary>The off-mesh links the path crosses, in path order.</summary>
    public ReadOnlySpan<NavPathLink> Links => _links.AsSpan(0, _linkCount);

    /// <summary>Length along the corners, link crossings included, in metres.</summary>
    public float Length { get; private set; }

    /// <summary>The last corner, or <see cref="Vector3.Zero"/> when the path is empty.</summary>
    public Vector3 End => _cornerCount > 0 ? _corners[_cornerCount - 1] : Vector3.Zero;

    /// <summary>Finds the link that begins at a corner, if any.</summary>
    public bool TryGetLinkAt(int cornerIndex, out NavPathLink link)
    {
        for (var i = 0; i < _linkCount; i++)
        {
            if (_links[i].CornerIndex == cornerIndex)
            {
                link = _links[i];
                return true;
            }
        }
        link = default;
        return false;
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        _cornerCount = 0;
        _linkCount = 0;
        Length = 0f;
        Status = NavPathStatus.Invalid;
    }

    internal void AddCorner(Vector3 corner)
    {
        if (_cornerCount > 0 && Vector3.DistanceSquared(_corners[_cornerCount - 1], corner) < DuplicateCornerDistanceSquared)
        {
            return;
        }
        if (_cornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        _corners[_cornerCount++] = corner;
    }

    /// <summary>Adds a link crossing from <paramref name="from"/> to <paramref name="to"/>; both become corners.</summary>
    internal void AddLink(Vector3 from, Vector3 to, int linkId)
    {
        AddCorner(from);
        if (_linkCount == _links.Length)
        {
            Array.Resize(ref _links, _links.Length * 2);
        }
        _links[_linkCount++] = new NavPathLink(_cornerCount - 1, linkId);
        // The landing is always its own corner, even when the link is very short, so the crossing has an end.
        if (_cornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }
        _corners[_cornerCount++] = to;
    }

    internal void Finish(NavPathStatus status)
    {
        Status = status;
        var length = 0f;
        for (var i = 1; i < _cornerCount; i++)
        {
            length += Vector3.Distance(_corners[i - 1], _corners[i]);
        }
        Length = length;
    }

    private const float DuplicateCornerDistanceSquared = 1e-8f;
}
