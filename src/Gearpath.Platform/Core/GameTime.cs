namespace Gearpath.Platform.Core;

/// <summary>Frame time, physics-step time and game time, in seconds.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame the simulation accepts; a longer stall is simulated as this much.</summary>
    public const float MaximumFrameTime = 1f / 3f;

    private const float SmoothingFactor = 0.2f;
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Frame time (scaled); inside a physics step it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A running average of the frame time.</summary>
    public float SmoothDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time since the engine started (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Game time at the current physics step.</summary>
    public float FixedTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of 0 or more.");
            }
            _timeScale = value;
        }
    }

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        var unscaled = Math.Clamp(float.IsFinite(realDelta) ? realDelta : 0f, 0f, MaximumFrameTime);
        UnscaledDeltaTime = unscaled;
        _frameDelta = unscaled * _timeScale;
        SmoothDeltaTime = FrameCount == 0 ? _frameDelta : SmoothDeltaTime + ((_frameDelta - SmoothDeltaTime) * SmoothingFactor);
        Time += _frameDelta;
        UnscaledTime += unscaled;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
