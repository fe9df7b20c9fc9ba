namespace Gearpath.Platform.Animation;

/// <summary>What a track of a clip animates on its object.</summary>
public enum TrackProperty
{
    LocalPosition,

    /// <summary>The local rotation as euler angles in degrees, each angle interpolated on its own (so turns may exceed 180).</summary>
    LocalEulerAngles,

    /// <summary>The local rotation as quaternions, interpolated along the shorter arc.</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The object's own active flag, switched at each key (no interpolation).</summary>
    Active,
}
