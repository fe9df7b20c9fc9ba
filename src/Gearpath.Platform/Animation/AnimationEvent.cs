namespace Gearpath.Platform.Animation;

/// <summary>
/// A call at a time of a clip: the public method <see cref="FunctionName"/> of each component of the animated
/// object that has one, taking no argument or one int, float or string (the matching parameter below).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName)
{
    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string StringParameter { get; init; } = "";
}
