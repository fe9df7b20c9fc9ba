namespace Gearpath.Platform.Tweening;

/// <summary>How a rotation tween gets from the current euler angles to the target ones.</summary>
public enum RotateMode
{
    /// <summary>Each euler angle moves straight from its current value (0 to 360) to the target as written, however far that is.</summary>
    Normal,

    /// <summary>Each euler angle moves the shorter way round, never more than 180 degrees.</summary>
    ShortestRoute,
}
