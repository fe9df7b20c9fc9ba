/*
 * Samples one shared mesh of two floors, 10 m apart and at heights 0 and 3. A hit gives the
 * nearest walkable point, its distance and a polygon index in range; a miss returns false and a
 * default hit.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

public sealed class NavMeshSampleTests
{
    private static readonly NavMesh TwoLevels = new NavScene()
        .Floor(0f, 0f, 10f, 10f)
        .Floor(20f, 0f, 30f, 10f, top: 3f)
        .Build();

    /// <summary>
    /// In the third case the floor's edge at 10 less the 0.3 margin gives 9.7, which is 0.5 from
    /// 10.2.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.4f, 5f, 0.5f, 5f, 0f, 5f, 0.4f)]
    [InlineData(5f, -0.2f, 5f, 0.5f, 5f, 0f, 5f, 0.2f)]
    [InlineData(10.2f, 0f, 5f, 1f, 9.7f, 0f, 5f, 0.5f)]
    [InlineData(25f, 2.5f, 5f, 1f, 25f, 3f, 5f, 0.5f)]
    public void Sampling_finds_the_nearest_point_on_the_mesh(float x, float y, float z, float maxDistance, float hx, float hy, float hz, float distance)
    {
        Assert.True(TwoLevels.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));

        Assert.Equal(new Vector3(hx, hy, hz), hit.Position, new Vector3Comparer(0.01f));
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.InRange(hit.Polygon, 0, TwoLevels.PolygonCount - 1);
    }

    /// <summary>
    /// From x = 15 both floors are at least 5.3 m away, beyond the 4 m allowed.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 5f, 0.9f)]
    [InlineData(15f, 0f, 5f, 4f)]
    [InlineData(float.NaN, 0f, 5f, 1f)]
    [InlineData(5f, 0f, 5f, -1f)]
    [InlineData(5f, 0f, 5f, float.NaN)]
    public void Sampling_finds_nothing_beyond_the_distance_or_for_bad_input(float x, float y, float z, float maxDistance)
    {
        Assert.False(TwoLevels.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));
        Assert.Equal(default, hit);
    }
}
