namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>How a tone moves from its frequency to its end frequency over its length.</summary>
public enum FrequencySweep
{
    /// <summary>Equal steps in hertz.</summary>
    Linear,

    /// <summary>Equal steps in pitch, which is how a rising or falling whistle sounds even.</summary>
    Exponential,
}
