namespace Gearpath.Platform.Tweening;

/// <summary>How a tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the starting value.</summary>
    Restart,

    /// <summary>Every second loop plays backwards, so the value goes back and forth.</summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and adds the same change again.</summary>
    Incremental,
}
