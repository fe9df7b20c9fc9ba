using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>Base of the 2D colliders (screen-plane overlaps for UI-like objects).</summary>
public abstract class Collider2D : Component
{
}
