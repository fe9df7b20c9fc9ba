namespace Gearpath.Platform.UI;

/// <summary>How an image shows less than its whole when its fill amount is below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A pie slice starting at the top and sweeping clockwise.</summary>
    Radial360,
}
