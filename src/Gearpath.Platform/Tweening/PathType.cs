namespace Gearpath.Platform.Tweening;

/// <summary>The curve a path tween draws through its points.</summary>
public enum PathType
{
    /// <summary>Straight segments from point to point.</summary>
    Linear,

    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>How a path tween may orient its object.</summary>
public enum PathMode
{
    /// <summary>Free orientation in 3D, with the world's up as the up direction.</summary>
    Full3D,
}
