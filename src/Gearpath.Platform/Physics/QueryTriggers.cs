namespace Gearpath.Platform.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}
