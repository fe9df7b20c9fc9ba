namespace Gearpath.Platform.Physics;

/// <summary>How a force or torque passed to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step; mass matters.</summary>
    Force,

    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,

    /// <summary>An acceleration over one physics step; mass does not matter.</summary>
    Acceleration,
}
