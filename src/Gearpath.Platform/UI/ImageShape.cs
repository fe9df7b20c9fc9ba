namespace Gearpath.Platform.UI;

/// <summary>The outlines the desktop can draw an image as; each fills the element's rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Hand,
    Arrow,
    Star,
}
