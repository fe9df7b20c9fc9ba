namespace Gearpath.Platform.Navigation;

/// <summary>Marks an off-mesh link on a path: the agent crosses from corner <see cref="CornerIndex"/> to the next one by the link.</summary>
/// <param name="CornerIndex">Index of the corner where the crossing begins.</param>
/// <param name="LinkId">The link's <see cref="OffMeshLinkData.Id"/>.</param>
public readonly record struct NavPathLink(int CornerIndex, int LinkId);
