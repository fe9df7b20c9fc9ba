namespace Gearpath.Platform.Navigation;

/// <summary>
/// How a navigation mesh is built: the agent it is built for and the grid it is sampled on.
/// Heights are kept as exact floats; <see cref="CellHeight"/> is only the vertical tolerance.
/// </summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Finer cells than this make level-sized grids too large to build within a frame.</summary>
    public const float MinCellSize = 0.01f;

    /// <summary>Distance the walkable area keeps from edges, walls and obstacles, in metres.</summary>
    public float AgentRadius { get; init; } = 0.3f;

    /// <summary>Free space needed above a surface for it to be walkable, in metres.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Largest height difference between neighbouring surfaces that still connects them, in metres.</summary>
    public float MaxStep { get; init; } = 0.35f;

    /// <summary>Steepest walkable surface, in degrees from the horizontal.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Surfaces of different colliders connect when the horizontal gap between their edges is at most this, in metres.</summary>
    public float EdgeConnectTolerance { get; init; } = 0.05f;

    /// <summary>Horizontal size of a sampling cell, in metres. Edges land within half a cell of their true place.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>
    /// Vertical tolerance, in metres: geometry rising less than this above a surface (a body resting on it)
    /// does not take the space above that surface.
    /// </summary>
    public float CellHeight { get; init; } = 0.02f;

    /// <summary>How far an off-mesh link's end may lie from the nearest polygon and still connect to it, in metres.</summary>
    public float LinkSearchDistance { get; init; } = 1f;

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first setting that cannot be built with.</summary>
    public void Validate()
    {
        RequireAtLeast(AgentRadius, 0f, nameof(AgentRadius));
        RequireAbove(AgentHeight, 0f, nameof(AgentHeight));
        RequireAtLeast(MaxStep, 0f, nameof(MaxStep));
        RequireAtLeast(MaxSlope, 0f, nameof(MaxSlope));
        if (MaxSlope >= 90f)
        {
            throw new ArgumentException($"{nameof(MaxSlope)} must be below 90 degrees, got {MaxSlope}.", nameof(MaxSlope));
        }
        RequireAtLeast(EdgeConnectTolerance, 0f, nameof(EdgeConnectTolerance));
        RequireAtLeast(CellSize, MinCellSize, nameof(CellSize));
        RequireAbove(CellHeight, 0f, nameof(CellHeight));
        RequireAtLeast(LinkSearchDistance, 0f, nameof(LinkSearchDistance));
    }

    private static void RequireAtLeast(float value, float min, string name)
    {
        if (!float.IsFinite(value) || value < min)
        {
            throw new ArgumentException($"{name} must be a finite number of at least {min}, got {value}.", name);
        }
    }

    private static void RequireAbove(float value, float min, string name)
    {
        if (!float.IsFinite(value) || value <= min)
        {
            throw new ArgumentException($"{name} must be a finite number above {min}, got {value}.", name);
        }
    }
}
