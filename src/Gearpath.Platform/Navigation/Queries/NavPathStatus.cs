namespace Gearpath.Platform.Navigation;

/// <summary>Outcome of a path query.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the start is off the mesh, the input is not finite, or the mesh is empty.</summary>
    Invalid,

    /// <summary>The path reaches the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached (or is off the mesh): the path ends at the reachable point nearest to it.</summary>
    Partial,
}
