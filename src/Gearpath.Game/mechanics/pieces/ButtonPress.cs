using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>The push button: every tap plays the button sound and paints its lamps with the green material.</summary>
public sealed class ButtonPress : Component
{
    public static ButtonPress? insta;

    public GameObject[] buttons = [];
    public Material? greenMaterial;

    protected override void Start() => insta = this;

    protected override void OnPointerDown()
    {
        SoundFX.PlayEffect(SoundEffect.ButtonPress3D);
        foreach (var lamp in buttons)
        {
            Paint.Renderer(lamp, greenMaterial);
        }
    }
}
