using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>A point found on the mesh.</summary>
/// <param name="Position">The point on the polygon's surface.</param>
/// <param name="Polygon">Index of the polygon holding the point.</param>
/// <param name="Distance">Distance from the queried point, in metres.</param>
public readonly record struct NavMeshHit(Vector3 Position, int Polygon, float Distance);
