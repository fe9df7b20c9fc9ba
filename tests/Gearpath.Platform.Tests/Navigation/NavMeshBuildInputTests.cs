/*
 * Feeds NavMeshBuilder.Build settings and geometry that it cannot use and pins how it reacts. A
 * bad setting, missing settings or a source with an incomplete triangle must throw, while single
 * broken triangles are dropped and counted and the rest still becomes a mesh. The setting cases
 * run through With, which turns a property name and a value into a changed copy of the defaults.
 */
using System.Numerics;
using Gearpath.Platform.Navigation;

namespace Gearpath.Platform.Tests.Navigation;

/// <summary>What the builder does with bad settings and bad geometry.</summary>
public sealed class NavMeshBuildInputTests
{
    [Theory]
    [InlineData(nameof(NavMeshBuildSettings.AgentRadius), -0.1f)]
    [InlineData(nameof(NavMeshBuildSettings.AgentHeight), 0f)]
    [InlineData(nameof(NavMeshBuildSettings.MaxStep), -1f)]
    [InlineData(nameof(NavMeshBuildSettings.MaxSlope), 90f)]
    [InlineData(nameof(NavMeshBuildSettings.MaxSlope), float.NaN)]
    [InlineData(nameof(NavMeshBuildSettings.EdgeConnectTolerance), -0.01f)]
    [InlineData(nameof(NavMeshBuildSettings.CellSize), 0f)]
    [InlineData(nameof(NavMeshBuildSettings.CellSize), float.PositiveInfinity)]
    [InlineData(nameof(NavMeshBuildSettings.CellHeight), -0.02f)]
    [InlineData(nameof(NavMeshBuildSettings.LinkSearchDistance), -1f)]
    public void A_bad_setting_is_rejected_by_name(string setting, float value)
    {
        // One property is spoilt and the others keep their defaults, so the exception can only
        // concern the named one.
        var settings = With(new NavMeshBuildSettings(), setting, value);
        NavMeshSource[] floor = [new(NavMeshShapes.Box(Vector3.Zero, new Vector3(4f, 1f, 4f)), true, 0)];

        // Assert.Throws accepts the exact type only: a derived ArgumentOutOfRangeException from
        // the builder would fail here.
        var error = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(floor, [], settings));

        Assert.Equal(setting, error.ParamName);
        // The message must print the value in the invariant culture, so -0.1 keeps its point where
        // the machine's culture writes a comma.
        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_source_whose_vertices_do_not_make_whole_triangles_is_rejected_by_id()
    {
        // Four vertices are one triangle and one vertex left over.
        NavMeshSource[] sources = [new(new Vector3[4], true, 17)];

        var error = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(sources, [], new NavMeshBuildSettings()));

        Assert.Contains("17", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Degenerate_and_non_finite_triangles_are_skipped_and_counted()
    {
        var nan = new Vector3(float.NaN, 0f, 0f);
        var point = new Vector3(1f, 0f, 1f);
        // Three triangles in a row: one with a NaN vertex, one with all its vertices on the same
        // point, and one whose vertices lie in line along X and so enclose no area.
        Vector3[] broken = [nan, Vector3.One, Vector3.UnitX, point, point, point, Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX];
        NavMeshSource[] sources =
        [
            new(broken, true, 0),
            new(NavMeshShapes.Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 0f, 10f)), true, 1),
        ];

        var mesh = NavMeshBuilder.Build(sources, [], new NavMeshBuildSettings());

        Assert.Equal(3, mesh.SkippedTriangleCount);
        // The sound floor in the second source must survive the broken first one.
        Assert.True(mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, out _));
    }

    [Fact]
    public void Settings_are_required()
    {
        Assert.Throws<ArgumentNullException>(() => NavMeshBuilder.Build([], [], null!));
    }

    /// <summary>
    /// A setting used in InlineData needs an arm here. Without one the throw below fails the test,
    /// since With runs before Assert.Throws.
    /// </summary>
    private static NavMeshBuildSettings With(NavMeshBuildSettings settings, string name, float value) => name switch
    {
        nameof(NavMeshBuildSettings.AgentRadius) => settings with { AgentRadius = value },
        nameof(NavMeshBuildSettings.AgentHeight) => settings with { AgentHeight = value },
        nameof(NavMeshBuildSettings.MaxStep) => settings with { MaxStep = value },
        nameof(NavMeshBuildSettings.MaxSlope) => settings with { MaxSlope = value },
        nameof(NavMeshBuildSettings.EdgeConnectTolerance) => settings with { EdgeConnectTolerance = value },
        nameof(NavMeshBuildSettings.CellSize) => settings with { CellSize = value },
        nameof(NavMeshBuildSettings.CellHeight) => settings with { CellHeight = value },
        nameof(NavMeshBuildSettings.LinkSearchDistance) => settings with { LinkSearchDistance = value },
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}
