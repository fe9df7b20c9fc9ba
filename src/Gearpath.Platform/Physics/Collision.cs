namespace Gearpath.Platform.Physics;

/// <summary>A solid contact reported to a component: the other collider and the contact points.</summary>
public sealed class Collision
{
}
