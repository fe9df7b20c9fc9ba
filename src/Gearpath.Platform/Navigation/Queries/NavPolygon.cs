using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>A mesh polygon: a rectangle in plan on one plane, y = PlaneA x + PlaneB z + PlaneC, on the surface of one source.</summary>
internal readonly struct NavPolygon
{
    public NavPolygon(float minX, float minZ, float maxX, float maxZ, float planeA, float planeB, float planeC, int source, int firstEdge, int edgeCount)
    {
        Source = source;
        MinX = minX;
        MinZ = minZ;
        MaxX = maxX;
        MaxZ = maxZ;
        PlaneA = planeA;
        PlaneB = planeB;
        PlaneC = planeC;
        FirstEdge = firstEdge;
        EdgeCount = edgeCount;
        var h00 = HeightAt(minX, minZ);
        var h10 = HeightAt(maxX, minZ);
        var h01 = HeightAt(minX, maxZ);
        var h11 = HeightAt(maxX, maxZ);
        MinY = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
        MaxY = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
    }

    public float MinX { get; }

    public float MinZ { get; }

    public float MaxX { get; }

    public float MaxZ { get; }

    public float MinY { get; }

    public float MaxY { get; }

    public float PlaneA { get; }

    public float PlaneB { get; }

    public float PlaneC { get; }

    /// <summary>The <see cref="NavMeshSource.Id"/> of the source whose surface the polygon lies on.</summary>
    public int Source { get; }

    public int FirstEdge { get; }

    public int EdgeCount { get; }

    public float HeightAt(float x, float z) => PlaneA * x + PlaneB * z + PlaneC;

    public Vector3 OnSurface(Vector2 point) => new(point.X, HeightAt(point.X, point.Y), point.Y);

    /// <summary>The point of the polygon nearest to <paramref name="p"/>: its foot on the plane, clamped to the rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ClosestPoint(Vector3 p)
    {
        // The plane is -A x + y - B z - C = 0 with normal (-A, 1, -B).
        var offset = p.Y - HeightAt(p.X, p.Z);
        var t = offset / (PlaneA * PlaneA + 1f + PlaneB * PlaneB);
        var x = Math.Clamp(p.X + t * PlaneA, MinX, MaxX);
        var z = Math.Clamp(p.Z + t * PlaneB, MinZ, MaxZ);
        return new Vector3(x, HeightAt(x, z), z);
    }

    /// <summary>Whether the box around <paramref name="p"/> (half size <paramref name="horizontal"/> across, the given extents up and down) can hold a point of the polygon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(Vector3 p, float horizontal, float below, float above) =>
        p.X + horizontal >= MinX && p.X - horizontal <= MaxX
        && p.Z + horizontal >= MinZ && p.Z - horizontal <= MaxZ
        && p.Y + above >= MinY && p.Y - below <= MaxY;
}

/// <summary>
/// A way out of a polygon: a shared portal edge (its ends as seen leaving, left and right in plan), or an
/// off-mesh link (<see cref="Link"/> at or above zero).
/// </summary>
internal readonly record struct NavEdge(int Target, Vector2 Left, Vector2 Right, int Link, bool ReverseLink);
