using System.Numerics;
using System.Runtime.CompilerServices;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// The part of the grid that one source is rasterised in: <see cref="Width"/> by <see cref="Depth"/> columns from
/// column (<see cref="X0"/>, <see cref="Z0"/>), with points measured in cells from the window's corner.
/// </summary>
internal readonly struct RasterWindow(Heightfield field, int x0, int z0, int width, int depth)
{
    /// <summary>Cell squares are shrunk by this (in cells) so that geometry merely touching a cell edge stays out of the cell.</summary>
    public const float EdgeInset = 1e-3f;

    /// <summary>Slack (in cells) for a centre lying exactly on a triangle's edge.</summary>
    public const float CentreSlack = 1e-5f;

    public Heightfield Field { get; } = field;

    public int X0 { get; } = x0;

    public int Z0 { get; } = z0;

    public int Width { get; } = width;

    public int Depth { get; } = depth;

    public Vector3 ToLocal(Vector3 p) =>
        new((p.X - Field.OriginX) / Field.CellSize - X0, p.Y, (p.Z - Field.OriginZ) / Field.CellSize - Z0);

    public Vector2 ToLocal2(Vector3 p) =>
        new((p.X - Field.OriginX) / Field.CellSize - X0, (p.Z - Field.OriginZ) / Field.CellSize - Z0);

    public static void Widen(ref float min, ref float max, float value)
    {
        if (value < min)
        {
            min = value;
        }
        if (value > max)
        {
            max = value;
        }
    }

    /// <summary>The range of u where the line v = <paramref name="v"/> runs through the triangle (u, v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool CrossingInterval(Vector2 a, Vector2 b, Vector2 c, float v, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        AddEdgeCrossing(a, b, v, ref min, ref max);
        AddEdgeCrossing(b, c, v, ref min, ref max);
        AddEdgeCrossing(c, a, v, ref min, ref max);
        return min <= max;
    }

    private static void AddEdgeCrossing(Vector2 p, Vector2 q, float v, ref float min, ref float max)
    {
        if ((p.Y - v) * (q.Y - v) > 0f)
        {
            return;
        }
        if (p.Y == q.Y)
        {
            Widen(ref min, ref max, p.X);
            Widen(ref min, ref max, q.X);
            return;
        }
        Widen(ref min, ref max, p.X + (v - p.Y) / (q.Y - p.Y) * (q.X - p.X));
    }
}
