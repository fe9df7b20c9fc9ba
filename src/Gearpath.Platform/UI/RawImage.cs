using System.Numerics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.UI;

/// <summary>A texture stretched over the rectangle and tinted by the colour; without a texture, the plain colour.</summary>
public sealed class RawImage : UiElement
{
    /// <summary>The picture to show; scene data gives a texture asset, game code may swap it at any time.</summary>
    public Texture? Texture;

    internal override UiDrawItem Describe(in UiFrame frame, Canvas canvas, Vector4 tint)
    {
        return BaseItem(UiDrawKind.RawImage, frame, canvas, tint) with { Texture = Texture };
    }
}
