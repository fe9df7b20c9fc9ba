using Gearpath.Platform.Core;

namespace Gearpath.Platform.Physics;

/// <summary>Marks an object whose 2D colliders report trigger entries. It is not simulated: game code moves the object.</summary>
public sealed class Rigidbody2D : Component
{
}
