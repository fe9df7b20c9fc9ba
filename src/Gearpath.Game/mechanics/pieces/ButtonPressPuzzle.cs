using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// The gated push button: a tap counts only while its indicator (its first child) shows its own copy of the
/// green material; a counted tap plays the button sound and paints <see cref="button"/>, any other tap
/// clears <see cref="isPress"/>. Pressed from the start.
/// </summary>
public sealed class ButtonPressPuzzle : Component
{
    /// <summary>The name of a renderer's own copy of the green material.</summary>
    public const string GreenCopy = "Green" + MeshRenderer.InstanceSuffix;

    public static ButtonPressPuzzle? instance;

    public GameObject? button;
    public Material? green;
    [NonSerialized] public bool isPress;

    protected override void Start()
    {
        isPress = true;
        instance = this;
    }

    protected override void OnPointerDown()
    {
        isPress = IndicatorIsGreen();
        if (!isPress)
        {
            return;
        }
        SoundFX.PlayEffect(SoundEffect.ButtonPress3D);
        var painted = button != null ? button.GetComponent<MeshRenderer>() : null;
        if (painted != null && green != null)
        {
            painted.Material = green;
        }
    }

    private bool IndicatorIsGreen()
    {
        if (Transform.ChildCount == 0)
        {
            return false;
        }
        var indicator = Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        return indicator != null && indicator.Material.Name == GreenCopy;
    }
}
