using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Bench;

/// <summary>
/// A 20 by 20 m walkable floor with 30 box obstacles standing on it and four raised platforms that climb in
/// steps of 0.3 m, the lowest reached by a ramp: 36 boxes, 432 triangles. The obstacles' places and sizes come
/// from a fixed seed, so every run builds the same geometry. Shared by the benchmarks and the path tests.
/// </summary>
internal static class ObstacleFloor
{
    public const float Size = 20f;
    public const int ObstacleCount = 30;

    private const int Seed = 2024;

    /// <summary>The platforms' tops: the ramp rises to the first, each next one is a step higher.</summary>
    private static readonly (float MinX, float MinZ, float MaxX, float MaxZ, float Top)[] Platforms =
    [
        (12f, 2f, 15f, 5f, 1.0f),
        (15f, 2f, 18f, 5f, 1.3f),
        (15f, 5f, 18f, 8f, 1.6f),
        (12f, 5f, 15f, 8f, 1.9f),
    ];

    // The ramp runs along +x from the floor at x = 6 to the first platform's edge, 2 m wide.
    private const float RampFootX = 6f;
    private const float RampMinZ = 2.5f;
    private const float RampMaxZ = 4.5f;
    private const float RampThickness = 0.2f;

    public static NavMeshSource[] Sources { get; } = CreateSources();

    private static NavMeshSource[] CreateSources()
    {
        var sources = new List<NavMeshSource>();
        void Add(Vector3[] triangles, bool walkable) => sources.Add(new NavMeshSource(triangles, walkable, sources.Count));

        Add(NavMeshShapes.Box(new Vector3(0f, -0.5f, 0f), new Vector3(Size, 0f, Size)), walkable: true);
        foreach (var (minX, minZ, maxX, maxZ, top) in Platforms)
        {
            Add(NavMeshShapes.Box(new Vector3(minX, -0.5f, minZ), new Vector3(maxX, top, maxZ)), walkable: true);
        }
        Add(Ramp(), walkable: true);

        var random = new Random(Seed);
        while (sources.Count < 6 + ObstacleCount)
        {
            var width = 0.4f + (float)random.NextDouble() * 1.4f;
            var depth = 0.4f + (float)random.NextDouble() * 1.4f;
            var x = 0.5f + (float)random.NextDouble() * (Size - 1f - width);
            var z = 0.5f + (float)random.NextDouble() * (Size - 1f - depth);
            // Clear of the platforms and the ramp, with room to walk round them.
            if (x + width > RampFootX - 1f && x < 19f && z + depth > 1f && z < 9f)
            {
                continue;
            }
            var height = 0.8f + (float)random.NextDouble() * 1.2f;
            Add(NavMeshShapes.Box(new Vector3(x, 0f, z), new Vector3(x + width, height, z + depth)), walkable: false);
        }
        return [.. sources];
    }

    /// <summary>A thin tilted box whose top runs from the floor at the ramp's foot to the first platform's edge.</summary>
    private static Vector3[] Ramp()
    {
        var (platformX, _, _, _, rise) = Platforms[0];
        var run = platformX - RampFootX;
        var angle = MathF.Atan2(rise, run);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var topCentre = new Vector3((RampFootX + platformX) * 0.5f, rise * 0.5f, (RampMinZ + RampMaxZ) * 0.5f);
        var length = MathF.Sqrt(run * run + rise * rise);
        return NavMeshShapes.Box(topCentre - up * (RampThickness * 0.5f), new Vector3(length, RampThickness, RampMaxZ - RampMinZ), rotation);
    }
}
