namespace Gearpath.Bench;

/// <summary>The managed allocation of every frame of steady play: its mean, the largest frame and how many frames exceed the budget.</summary>
public sealed class FrameAllocations
{
    public const long FrameBudgetBytes = 1024;

    private long _bytes;
    private long _frames;
    private long _largest;
    private long _largestFrame;
    private long _overBudget;

    /// <summary>The largest allocation of one frame so far.</summary>
    public long Largest => _largest;

    /// <summary>Which frame (counted from 1) allocated <see cref="Largest"/>.</summary>
    public long LargestFrame => _largestFrame;

    public void Add(long allocated)
    {
        _frames++;
        _bytes += allocated;
        if (allocated > _largest)
        {
            _largest = allocated;
            _largestFrame = _frames;
        }
        if (allocated > FrameBudgetBytes)
        {
            _overBudget++;
        }
    }

    public IReadOnlyList<Figure> Figures() =>
    [
        new("steady frames", $"{_frames}"),
        new("mean allocation per frame", $"{(double)_bytes / Math.Max(_frames, 1):F1} B"),
        new("largest frame allocation", $"{_largest} B", $"≤ {FrameBudgetBytes} B (frame {_largestFrame})", _largest <= FrameBudgetBytes),
        new("frames over 1 KB", $"{_overBudget}"),
    ];
}
