using System.Collections;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// A group of boxes that blink (lit 1.2 s, dim 0.2 s) to invite a tap once the blink loop is started, and that
/// show the lit texture while pressed and the dim one after release; the first press or release ends the loop.
/// </summary>
public sealed class BoxGlow : Component
{
    public const float GlowSeconds = 1.2f;
    public const float DimSeconds = 0.2f;

    public GameObject[] boxes = [];
    public Texture? glowTexture;
    public Texture? deamTexture;

    private bool Is_Blink;

    protected override void OnPointerDown()
    {
        Is_Blink = true;
        Show(glowTexture);
    }

    protected override void OnPointerUp()
    {
        Is_Blink = true;
        Show(deamTexture);
    }

    /// <summary>One blink, which starts the next one; it ends at its start once the group has been pressed.</summary>
    public IEnumerator Glow_ForTouch()
    {
        if (Is_Blink)
        {
            yield break;
        }
        Show(glowTexture);
        yield return new WaitForSeconds(GlowSeconds);
        Show(deamTexture);
        yield return new WaitForSeconds(DimSeconds);
        StartCoroutine(Glow_ForTouch());
    }

    private void Show(Texture? texture)
    {
        foreach (var box in boxes)
        {
            var renderer = box != null ? box.GetComponent<MeshRenderer>() : null;
            if (renderer != null)
            {
                renderer.Material.MainTexture = texture;
            }
        }
    }
}
