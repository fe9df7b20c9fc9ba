using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>Base of the 3D colliders.</summary>
public abstract class Collider : Component
{
}
