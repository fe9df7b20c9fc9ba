using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>An animation-event hook that switches its object's box collider off.</summary>
public sealed class AnimOFF : Component
{
    public void ColliderOFF()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }
    }
}
