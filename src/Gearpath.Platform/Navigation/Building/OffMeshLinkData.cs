using System.Numerics;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// A connection the agent crosses off the mesh (a jump, a drop, a lift): it joins the polygons nearest
/// to its two ends, within <see cref="NavMeshBuildSettings.LinkSearchDistance"/>.
/// </summary>
/// <param name="Start">Where the crossing begins.</param>
/// <param name="End">Where it lands.</param>
/// <param name="Bidirectional">Whether it can also be crossed from <paramref name="End"/> to <paramref name="Start"/>.</param>
/// <param name="Id">The caller's id, reported back on paths that use the link.</param>
public readonly record struct OffMeshLinkData(Vector3 Start, Vector3 End, bool Bidirectional, int Id);
