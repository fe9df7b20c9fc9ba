namespace Gearpath.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A shape in a colour, possibly partly filled.</summary>
    Image,

    /// <summary>A texture tinted by a colour (no texture: the plain colour).</summary>
    RawImage,

    /// <summary>A line or lines of text.</summary>
    Text,
}
