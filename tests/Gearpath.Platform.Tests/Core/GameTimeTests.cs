/*
 * Checks how the engine turns real frame durations into game time, fixed steps and a smoothed
 * frame time. Clock tests call RunFrame on a bare Engine and read its Time. Fixed-step tests call
 * Run for a HeadlessHost whose scene holds a FixedCounter, set FrameTime and TimeScale, then Step
 * and compare what the counter gathered.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Tests.Mathematics;

namespace Gearpath.Platform.Tests.Core;

public sealed class GameTimeTests
{
    /// <summary>
    /// Relies on a frame's fixed steps running before its Update, which folds their count into the
    /// maximum and resets it for the next frame.
    /// </summary>
    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public List<string> Seen { get; } = [];

        public int StepsThisFrame { get; private set; }

        public int MostStepsInAFrame { get; set; }

        protected internal override void FixedUpdate()
        {
            Steps++;
            StepsThisFrame++;
            Seen.Add($"{Time.DeltaTime} {Time.InFixedStep}");
        }

        protected internal override void Update()
        {
            MostStepsInAFrame = Math.Max(MostStepsInAFrame, StepsThisFrame);
            StepsThisFrame = 0;
            Seen.Add($"{Time.DeltaTime} {Time.InFixedStep}");
        }
    }

    private static (HeadlessHost Host, FixedCounter Counter) Run()
    {
        var host = new HeadlessHost();
        FixedCounter counter = null!;
        host.Load("s", engine => counter = new GameObject(engine, "counter").AddComponent<FixedCounter>());
        return (host, counter);
    }

    /// <summary>
    /// Negative and NaN durations become 0 rather than spreading into the running total, and such a
    /// frame still counts.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.5f, 1f / 3f)]
    [InlineData(60f, 1f / 3f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FrameTimeIsTheRealTimeLimitedToAThirdOfASecond(float real, float expected)
    {
        var engine = new Engine();

        engine.RunFrame(real);

        Near.Equal(expected, engine.Time.DeltaTime, 1e-6f);
        Near.Equal(expected, engine.Time.Time, 1e-6f);
        Assert.Equal(1, engine.Time.FrameCount);
    }

    /// <summary>
    /// The limit comes before the scale: 1 s at scale 2 gives 1/3 * 2 = 2/3 s, where the other
    /// order would give 1/3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.1f, 3f, 0.3f)]
    [InlineData(1f, 2f, 2f / 3f)]
    public void TimeScaleScalesTheLimitedFrameTime(float real, float scale, float expected)
    {
        var engine = new Engine();
        engine.Time.TimeScale = scale;

        engine.RunFrame(real);
        engine.RunFrame(real);

        Near.Equal(expected, engine.Time.DeltaTime, 1e-6f);
        Near.Equal(2f * expected, engine.Time.Time, 1e-5f);
        Near.Equal(Math.Min(real, 1f / 3f), engine.Time.UnscaledDeltaTime, 1e-6f);
        Near.Equal(2f * Math.Min(real, 1f / 3f), engine.Time.UnscaledTime, 1e-5f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScaleIsRefused(float scale)
    {
        var engine = new Engine();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = scale);

        Assert.Equal(scale, error.ActualValue);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    /// <summary>
    /// Steps are scaled time over 0.02 s, at most five a frame: 60 frames of 1/60 s make 50, while
    /// a 1/3 s frame has room for 16 but runs 5, so three frames give 15.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.05f, 1f, 4, 10)]
    [InlineData(0.1f, 1f, 3, 15)]
    [InlineData(1f / 3f, 1f, 3, 15)]
    [InlineData(2f, 1f, 2, 10)]
    [InlineData(0.04f, 0.5f, 10, 10)]
    [InlineData(0.1f, 0f, 10, 0)]
    public void FixedStepsOfTwentyMillisecondsFollowGameTimeAtMostFivePerFrame(float frameTime, float scale, int frames, int expectedSteps)
    {
        var (host, counter) = Run();
        host.FrameTime = frameTime;
        host.Engine.Time.TimeScale = scale;

        host.Step(frames);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.True(counter.MostStepsInAFrame <= 5);
    }

    /// <summary>
    /// The remainder carries over: 0.03 s runs one step and leaves 0.01, so the next frame has 0.04
    /// and runs two.
    /// </summary>
    [Fact]
    public void InsideAFixedStepDeltaTimeReadsTheStep()
    {
        var (host, counter) = Run();
        host.FrameTime = 0.03f;

        host.Step(2);

        Assert.Equal(["0.02 True", "0.03 False", "0.02 True", "0.02 True", "0.03 False"], counter.Seen);
    }

    [Fact]
    public void AStallIsNotCaughtUpAfterwards()
    {
        var (host, counter) = Run();
        host.FrameTime = 1f / 3f;
        host.Step();
        // The stall frame itself runs five steps, so the maximum is cleared to measure the frames
        // after it. A kept backlog would push those above two.
        counter.MostStepsInAFrame = 0;

        host.FrameTime = 0.02f;
        host.Step(10);

        Assert.InRange(counter.MostStepsInAFrame, 1, 2);
    }

    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(1f, 0f)]
    public void StepSecondsRefusesToWaitForeverWhenGameTimeStands(float scale, float frameTime)
    {
        var (host, _) = Run();
        host.Engine.Time.TimeScale = scale;
        host.FrameTime = frameTime;

        // Game time stays at 0 here, so waiting for 1 s could never end; the host gives up after
        // one frame.
        var error = Assert.Throws<InvalidOperationException>(() => host.StepSeconds(1f));

        Assert.Contains("game time stopped", error.Message);
        Assert.Equal(1, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void SmoothedFrameTimeFollowsChangesGradually()
    {
        var engine = new Engine();
        for (var i = 0; i < 10; i++)
        {
            engine.RunFrame(0.01f);
        }
        Near.Equal(0.01f, engine.Time.SmoothDeltaTime, 1e-6f);

        // One long frame moves the average part of the way from 0.01 to 0.1, and sixty more bring
        // it within 0.001.
        engine.RunFrame(0.1f);
        Assert.InRange(engine.Time.SmoothDeltaTime, 0.011f, 0.09f);

        for (var i = 0; i < 60; i++)
        {
            engine.RunFrame(0.1f);
        }
        Near.Equal(0.1f, engine.Time.SmoothDeltaTime, 1e-3f);
    }

    /// <summary>
    /// The first frame seeds the average; blending up from zero would read below 0.05.
    /// </summary>
    [Fact]
    public void FirstSmoothedFrameTimeIsTheFrameTime()
    {
        var engine = new Engine();

        engine.RunFrame(0.05f);

        Near.Equal(0.05f, engine.Time.SmoothDeltaTime, 1e-6f);
    }
}
