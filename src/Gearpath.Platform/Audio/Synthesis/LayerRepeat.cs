namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Plays a layer <see cref="Count"/> times, each start <see cref="Spacing"/> seconds after the last.</summary>
public readonly record struct LayerRepeat(int Count, float Spacing)
{
    public static LayerRepeat Once => new(1, 0f);
}
