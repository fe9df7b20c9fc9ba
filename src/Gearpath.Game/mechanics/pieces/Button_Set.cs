using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>The floor switch: the character stepping into its trigger paints its lamp green, for good.</summary>
public sealed class Button_Set : Component
{
    public MeshRenderer? Button;
    public Material? Green_Mat;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && Button != null && Green_Mat != null)
        {
            Button.Material = Green_Mat;
        }
    }
}
