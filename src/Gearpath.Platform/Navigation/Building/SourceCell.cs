namespace Gearpath.Platform.Navigation;

/// <summary>What the source being rasterised has in one column of its footprint.</summary>
internal struct SourceCell
{
    public static readonly SourceCell Empty = new()
    {
        Lo = float.PositiveInfinity,
        Hi = float.NegativeInfinity,
        CoverHeight = float.NegativeInfinity,
        MarginHeight = float.NegativeInfinity,
        CoverTriangle = -1,
        MarginTriangle = -1,
    };

    public float Lo;
    public float Hi;

    /// <summary>The highest face over the centre.</summary>
    public float CoverHeight;
    public int CoverTriangle;

    /// <summary>The highest walkable face near the centre, within the margin.</summary>
    public float MarginHeight;
    public int MarginTriangle;
}
