using System.Numerics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.UI;

/// <summary>A built-in texture stretched over the rectangle and tinted by the colour; without a texture, the plain colour.</summary>
public sealed class RawImage : UiElement
{
    /// <summary>One of <see cref="BuiltInTextures.Names"/>, or empty for none.</summary>
    public string Texture = "";

    protected internal override void OnEnable()
    {
        if (!string.IsNullOrEmpty(Texture) && !BuiltInTextures.IsKnown(Texture))
        {
            Log.Warning($"RawImage on '{Name}': unknown texture '{Texture}' (the built-in textures are {string.Join(", ", BuiltInTextures.Names)}); it is drawn in its plain colour.");
        }
    }

    internal override UiDrawItem Describe(in UiFrame frame, Canvas canvas, Vector4 tint)
    {
        return BaseItem(UiDrawKind.RawImage, frame, canvas, tint) with { Texture = BuiltInTextures.IsKnown(Texture) ? Texture : null };
    }
}
