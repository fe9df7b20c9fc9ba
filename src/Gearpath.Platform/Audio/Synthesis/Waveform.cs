namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>The shape of one cycle of a tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
