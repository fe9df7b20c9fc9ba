using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// Where an agent stands on a mesh. Unlike the nearest point in space, the point found is the one nearest
/// across first and then in height, so an agent stepping over the edge of a raised polygon lands on top of
/// it rather than being pulled back to the lower one beside it.
/// </summary>
internal sealed class NavMeshGround
{
    // Points this close across count as lying over a polygon (shared edges, rounding).
    private const float OverTolerance = 1e-3f;

    private Rectangle[] _rectangles = [];
    private int _count;

    /// <summary>Takes the polygons of <paramref name="mesh"/> into the previous mesh's storage where they fit, so a rebuild in play allocates nothing here.</summary>
    public void Update(NavMesh mesh)
    {
        _count = mesh.PolygonCount;
        if (_rectangles.Length < _count)
        {
            _rectangles = new Rectangle[Math.Max(_count, _rectangles.Length * 2)];
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < _count; i++)
        {
            mesh.GetPolygonCorners(i, corners);
            // Corners run (min x, min z), (max x, min z), (max x, max z), (min x, max z).
            var width = corners[1].X - corners[0].X;
            var depth = corners[3].Z - corners[0].Z;
            var a = width > 0f ? (corners[1].Y - corners[0].Y) / width : 0f;
            var b = depth > 0f ? (corners[3].Y - corners[0].Y) / depth : 0f;
            _rectangles[i] = new Rectangle(
                corners[0].X, corners[0].Z, corners[2].X, corners[2].Z, a, b, corners[0].Y - a * corners[0].X - b * corners[0].Z, mesh.GetPolygonSource(i));
        }
    }

    /// <summary>
    /// The mesh point nearest to <paramref name="point"/> across (within <paramref name="across"/>, or just under it for
    /// 0), and of those the nearest in height, lying at most <paramref name="above"/> over and <paramref name="below"/> under it.
    /// </summary>
    public bool TryFind(Vector3 point, float across, float above, float below, out Vector3 ground) =>
        TryFind(point, across, above, below, out ground, out _);

    /// <inheritdoc cref="TryFind(Vector3, float, float, float, out Vector3)"/>
    /// <param name="source">The <see cref="NavMeshSource.Id"/> of the surface found, or -1.</param>
    public bool TryFind(Vector3 point, float across, float above, float below, out Vector3 ground, out int source)
    {
        ground = point;
        source = -1;
        var reach = MathF.Max(across, OverTolerance);
        var bestAcross = reach * reach;
        var bestHeight = float.PositiveInfinity;
        var found = false;
        foreach (ref readonly var r in _rectangles.AsSpan(0, _count))
        {
            var x = Math.Clamp(point.X, r.MinX, r.MaxX);
            var z = Math.Clamp(point.Z, r.MinZ, r.MaxZ);
            var y = r.A * x + r.B * z + r.C;
            var rise = y - point.Y;
            if (rise > above || rise < -below)
            {
                continue;
            }
            var dx = x - point.X;
            var dz = z - point.Z;
            // Everything within the tolerance across counts as directly below, so height decides between them.
            var acrossSquared = MathF.Max(dx * dx + dz * dz, OverTolerance * OverTolerance);
            var height = MathF.Abs(rise);
            if (acrossSquared < bestAcross || (acrossSquared == bestAcross && height < bestHeight))
            {
                bestAcross = acrossSquared;
                bestHeight = height;
                ground = new Vector3(x, y, z);
                source = r.Source;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Whether a mesh polygon lies directly under or over <paramref name="point"/> within the height window.</summary>
    public bool IsOver(Vector3 point, float above, float below) => TryFind(point, 0f, above, below, out _);

    /// <summary>A polygon as a rectangle in plan on the plane y = A x + B z + C, on the surface of a source.</summary>
    private readonly record struct Rectangle(float MinX, float MinZ, float MaxX, float MaxZ, float A, float B, float C, int Source);
}
