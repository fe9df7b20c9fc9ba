using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// One solid collider's surface as world-space triangles (three vertices each, either winding).
/// Every source is an obstacle; only walkable sources give walkable tops. A source is treated as a solid:
/// in each grid column it fills the height between its lowest and highest point.
/// </summary>
/// <param name="Triangles">Vertices, three per triangle. Degenerate or non-finite triangles are skipped.</param>
/// <param name="Walkable">Whether the source's upward faces within the slope limit can be walked on.</param>
/// <param name="Id">The caller's id for the source (a collider's id); not interpreted.</param>
public readonly record struct NavMeshSource(ReadOnlyMemory<Vector3> Triangles, bool Walkable, int Id);
