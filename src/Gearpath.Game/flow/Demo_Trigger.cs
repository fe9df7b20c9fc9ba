using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;

namespace Gearpath.Game.Flow;

/// <summary>A tutorial step trigger: the player walking in (or, with a rigid body, a dragged piece) advances the tutorial once.</summary>
public sealed class Demo_Trigger : Component
{
    public Demo_script? Demoscript;

    protected override void OnTriggerEnter(Collider other)
    {
        var hasBody = GetComponent<Rigidbody>() != null;
        var reacts = hasBody ? other.CompareTag("Movable") : other.CompareTag("Player");
        if (!reacts)
        {
            return;
        }
        var own = GetComponent<Collider>();
        if (own != null)
        {
            own.Enabled = false;
        }
        if (Demoscript != null)
        {
            Demoscript.DemoPlus();
        }
    }
}
