namespace Gearpath.Platform.Core;

/// <summary>The size of the drawing surface in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    private int _width = 960;
    private int _height = 540;

    public int Width
    {
        get => _width;
        set => _width = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen width must be positive.");
    }

    public int Height
    {
        get => _height;
        set => _height = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Screen height must be positive.");
    }
}
