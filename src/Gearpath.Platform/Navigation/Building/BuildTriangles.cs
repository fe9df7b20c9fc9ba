using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>A source triangle prepared for the build: bounds, the plane it lies in, and what it can be.</summary>
internal struct BuildTriangle
{
    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public float MinZ;
    public float MaxZ;

    /// <summary>The plane as a height function, y = PlaneA x + PlaneB z + PlaneC (only for non-vertical triangles).</summary>
    public float PlaneA;
    public float PlaneB;
    public float PlaneC;
    public int Source;

    /// <summary>It has a horizontal extent, so it can be the surface a column's centre stands on.</summary>
    public bool NonVertical;

    /// <summary>From a walkable source and within the slope limit.</summary>
    public bool WalkableTop;

    /// <summary>Another face of its source lies over it everywhere (a box's bottom under its top): never the top at a centre.</summary>
    public bool Hidden;

    /// <summary>Triangles of one source on one plane share this number (the index of the first of them).</summary>
    public int Plane;

    public readonly float HeightAt(float x, float z) => PlaneA * x + PlaneB * z + PlaneC;
}

/// <summary>The triangles of one source: a range in the triangle list, and their bounds.</summary>
internal struct BuildSource
{
    /// <summary>The caller's <see cref="NavMeshSource.Id"/>.</summary>
    public int Id;
    public int FirstTriangle;
    public int TriangleCount;
    public bool Walkable;
    public float MinX;
    public float MaxX;
    public float MinZ;
    public float MaxZ;
    public float MinY;
    public float MaxY;

    /// <summary>
    /// For a closed axis-aligned box (or a horizontal rectangle), a triangle of its top face; otherwise -1.
    /// Such sources, the bulk of most levels, are rasterised from their bounds alone.
    /// </summary>
    public int BoxTop;
}

/// <summary>All sources' triangles, checked and prepared once for every stage of the build; loaded anew for each build.</summary>
internal sealed class BuildTriangles
{
    // Below this the triangle's doubled area (squared) is treated as zero: a sliver with no surface.
    private const float DegenerateAreaSquared = 1e-14f;
    // A triangle whose normal is this close to horizontal is a wall for sampling purposes.
    private const float VerticalNormalY = 1e-4f;
    private const float PlaneSlopeTolerance = 1e-4f;
    private const float PlaneHeightTolerance = 1e-3f;
    private const float FootprintTolerance = 1e-5f;
    private const float BoxTolerance = 1e-4f;
    // Faces per source compared pairwise for shared planes and hidden faces; primitives have far fewer.
    private const int MaxComparedFaces = 64;

    public PooledList<BuildTriangle> Triangles { get; } = new(256);

    public PooledList<BuildSource> Sources { get; } = new(32);

    public int SkippedCount { get; private set; }

    public bool HasWalkable { get; private set; }

    public float WalkableMinX { get; private set; }

    public float WalkableMaxX { get; private set; }

    public float WalkableMinZ { get; private set; }

    public float WalkableMaxZ { get; private set; }

    /// <summary>Checks and prepares the sources' triangles, in place of those loaded before.</summary>
    public void Load(ReadOnlySpan<NavMeshSource> sources, float maxSlopeDegrees)
    {
        Triangles.Clear();
        Sources.Clear();
        SkippedCount = 0;
        HasWalkable = false;
        WalkableMinX = WalkableMinZ = float.PositiveInfinity;
        WalkableMaxX = WalkableMaxZ = float.NegativeInfinity;
        // A hair of slack so that a surface at exactly the limit counts as walkable despite rounding.
        var minNormalY = MathF.Cos(maxSlopeDegrees * MathF.PI / 180f) - 1e-6f;
        foreach (var source in sources)
        {
            if (source.Triangles.Length % 3 != 0)
            {
                throw new ArgumentException(
                    $"Navigation source {source.Id} has {source.Triangles.Length} vertices, which is not three per triangle.",
                    nameof(sources));
            }
            AddSource(source, minNormalY);
        }
    }

    /// <summary>Returns the lists' arrays to the pool until the next load.</summary>
    public void Release()
    {
        Triangles.Release();
        Sources.Release();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSource(NavMeshSource source, float minNormalY)
    {
        var entry = new BuildSource
        {
            Id = source.Id,
            FirstTriangle = Triangles.Count,
            Walkable = source.Walkable,
            MinX = float.PositiveInfinity,
            MaxX = float.NegativeInfinity,
            MinZ = float.PositiveInfinity,
            MaxZ = float.NegativeInfinity,
            MinY = float.PositiveInfinity,
            MaxY = float.NegativeInfinity,
            BoxTop = -1,
        };
        var vertices = source.Triangles.Span;
        for (var i = 0; i < vertices.Length; i += 3)
        {
            if (!TryPrepare(vertices[i], vertices[i + 1], vertices[i + 2], source.Walkable, minNormalY, out var triangle))
            {
                SkippedCount++;
                continue;
            }
            triangle.Source = Sources.Count;
            Triangles.Add(triangle);
            entry.MinX = MathF.Min(entry.MinX, triangle.MinX);
            entry.MaxX = MathF.Max(entry.MaxX, triangle.MaxX);
            entry.MinZ = MathF.Min(entry.MinZ, triangle.MinZ);
            entry.MaxZ = MathF.Max(entry.MaxZ, triangle.MaxZ);
            entry.MinY = MathF.Min(entry.MinY, triangle.MinY);
            entry.MaxY = MathF.Max(entry.MaxY, triangle.MaxY);
            if (triangle.WalkableTop)
            {
                HasWalkable = true;
                WalkableMinX = MathF.Min(WalkableMinX, triangle.MinX);
                WalkableMaxX = MathF.Max(WalkableMaxX, triangle.MaxX);
                WalkableMinZ = MathF.Min(WalkableMinZ, triangle.MinZ);
                WalkableMaxZ = MathF.Max(WalkableMaxZ, triangle.MaxZ);
            }
        }
        entry.TriangleCount = Triangles.Count - entry.FirstTriangle;
        var triangles = Triangles.AsSpan().Slice(entry.FirstTriangle, entry.TriangleCount);
        MarkPlanesAndHiddenFaces(triangles, entry.FirstTriangle);
        entry.BoxTop = FindBoxTop(triangles, in entry);
        if (entry.BoxTop >= 0)
        {
            entry.BoxTop += entry.FirstTriangle;
        }
        Sources.Add(entry);
    }

    /// <summary>
    /// The index (within the source) of a top-face triangle when the source is a closed axis-aligned box: every
    /// vertex on a corner of its bounds, every face on a side of them, and top and bottom each covering the whole
    /// footprint. Otherwise -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FindBoxTop(ReadOnlySpan<BuildTriangle> triangles, in BuildSource box)
    {
        var footprint = (box.MaxX - box.MinX) * (box.MaxZ - box.MinZ);
        if (triangles.Length == 0 || !(footprint > 0f))
        {
            return -1;
        }
        var top = -1;
        var topArea = 0f;
        var bottomArea = 0f;
        for (var i = 0; i < triangles.Length; i++)
        {
            ref readonly var t = ref triangles[i];
            if (!OnBoxCorner(t.A, in box) || !OnBoxCorner(t.B, in box) || !OnBoxCorner(t.C, in box))
            {
                return -1;
            }
            if (t.MaxY - t.MinY > BoxTolerance)
            {
                // A side: upright, flat against the bounds in x or in z.
                if (t.MaxX - t.MinX > BoxTolerance && t.MaxZ - t.MinZ > BoxTolerance)
                {
                    return -1;
                }
                continue;
            }
            var area = MathF.Abs((t.B.X - t.A.X) * (t.C.Z - t.A.Z) - (t.C.X - t.A.X) * (t.B.Z - t.A.Z)) * 0.5f;
            if (MathF.Abs(t.MaxY - box.MaxY) <= BoxTolerance)
            {
                topArea += area;
                top = top < 0 || triangles[top].Hidden ? i : top;
            }
            if (MathF.Abs(t.MinY - box.MinY) <= BoxTolerance)
            {
                bottomArea += area;
            }
        }
        var areaTolerance = footprint * 1e-4f;
        return MathF.Abs(topArea - footprint) <= areaTolerance && MathF.Abs(bottomArea - footprint) <= areaTolerance ? top : -1;
    }

    private static bool OnBoxCorner(Vector3 p, in BuildSource box) =>
        (MathF.Abs(p.X - box.MinX) <= BoxTolerance || MathF.Abs(p.X - box.MaxX) <= BoxTolerance)
        && (MathF.Abs(p.Y - box.MinY) <= BoxTolerance || MathF.Abs(p.Y - box.MaxY) <= BoxTolerance)
        && (MathF.Abs(p.Z - box.MinZ) <= BoxTolerance || MathF.Abs(p.Z - box.MaxZ) <= BoxTolerance);

    /// <summary>
    /// Numbers the source's planes and marks faces lying under another face of the same footprint, so that
    /// sampling skips them. Pairs are compared directly, so sources with many faces are left unmarked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MarkPlanesAndHiddenFaces(Span<BuildTriangle> triangles, int firstIndex)
    {
        for (var i = 0; i < triangles.Length; i++)
        {
            triangles[i].Plane = firstIndex + i;
        }
        if (triangles.Length > MaxComparedFaces)
        {
            return;
        }
        for (var i = 0; i < triangles.Length; i++)
        {
            ref var t = ref triangles[i];
            if (!t.NonVertical)
            {
                continue;
            }
            for (var j = 0; j < i; j++)
            {
                ref var u = ref triangles[j];
                if (!u.NonVertical)
                {
                    continue;
                }
                if (u.Plane == firstIndex + j && SamePlane(in t, in u))
                {
                    t.Plane = u.Plane;
                }
                if (SameFootprint(in t, in u))
                {
                    // Linear over a shared footprint: above at all three corners is above everywhere.
                    var a = t.HeightAt(t.A.X, t.A.Z) - u.HeightAt(t.A.X, t.A.Z);
                    var b = t.HeightAt(t.B.X, t.B.Z) - u.HeightAt(t.B.X, t.B.Z);
                    var c = t.HeightAt(t.C.X, t.C.Z) - u.HeightAt(t.C.X, t.C.Z);
                    if (a >= 0f && b >= 0f && c >= 0f)
                    {
                        u.Hidden = true;
                    }
                    else if (a <= 0f && b <= 0f && c <= 0f)
                    {
                        t.Hidden = true;
                    }
                }
            }
        }
    }

    private static bool SamePlane(in BuildTriangle t, in BuildTriangle u)
    {
        var x = (t.MinX + t.MaxX) * 0.5f;
        var z = (t.MinZ + t.MaxZ) * 0.5f;
        return MathF.Abs(t.PlaneA - u.PlaneA) <= PlaneSlopeTolerance
            && MathF.Abs(t.PlaneB - u.PlaneB) <= PlaneSlopeTolerance
            && MathF.Abs(t.HeightAt(x, z) - u.HeightAt(x, z)) <= PlaneHeightTolerance;
    }

    /// <summary>Whether both triangles have the same corners seen from above, in any order (two parallel planes then never cross over them).</summary>
    private static bool SameFootprint(in BuildTriangle t, in BuildTriangle u) =>
        HasCorner(in u, t.A) && HasCorner(in u, t.B) && HasCorner(in u, t.C);

    private static bool HasCorner(in BuildTriangle t, Vector3 p) =>
        SameSpot(t.A, p) || SameSpot(t.B, p) || SameSpot(t.C, p);

    private static bool SameSpot(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= FootprintTolerance && MathF.Abs(a.Z - b.Z) <= FootprintTolerance;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryPrepare(Vector3 a, Vector3 b, Vector3 c, bool walkableSource, float minNormalY, out BuildTriangle triangle)
    {
        triangle = default;
        if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c))
        {
            return false;
        }
        var normal = Vector3.Cross(b - a, c - a);
        var lengthSquared = normal.LengthSquared();
        if (!(lengthSquared > DegenerateAreaSquared))
        {
            return false;
        }
        var normalY = MathF.Abs(normal.Y) / MathF.Sqrt(lengthSquared);
        triangle = new BuildTriangle
        {
            A = a,
            B = b,
            C = c,
            MinX = MathF.Min(a.X, MathF.Min(b.X, c.X)),
            MaxX = MathF.Max(a.X, MathF.Max(b.X, c.X)),
            MinY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
            MaxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)),
            MinZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)),
            MaxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)),
            NonVertical = normalY > VerticalNormalY,
        };
        if (triangle.NonVertical)
        {
            triangle.PlaneA = -normal.X / normal.Y;
            triangle.PlaneB = -normal.Z / normal.Y;
            triangle.PlaneC = a.Y + (normal.X * a.X + normal.Z * a.Z) / normal.Y;
            triangle.WalkableTop = walkableSource && normalY >= minNormalY;
        }
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
