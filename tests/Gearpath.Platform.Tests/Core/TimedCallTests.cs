/*
 * Checks calls scheduled by method name: Invoke, InvokeRepeating, CancelInvoke and IsInvoking. Run
 * gives each test a host with one Pinger, whose methods note their name and the game time of the
 * call. Tests schedule calls, let time pass with Step or StepSeconds, and compare the notes. Most
 * delays end in 5 thousandths, halfway between two frames of 0.01, so rounding can't shift a call
 * to a neighbouring frame: 0.105 is due after 0.10 and runs at 0.11.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Core;

public sealed class TimedCallTests
{
    private class PingerBase : Component
    {
        /// <summary>
        /// Belongs to the component, so two Pingers in one test keep separate notes.
        /// </summary>
        public List<string> Calls { get; } = [];

        public void FromBase() => Calls.Add($"FromBase {Time.Time:0.00}");
    }

    private sealed class Pinger : PingerBase
    {
        public void Ping() => Calls.Add($"Ping {Time.Time:0.00}");

        public void Pong() => Calls.Add($"Pong {Time.Time:0.00}");

        public void Takes(int value) => Calls.Add($"Takes {value}");

        public void Fails() => throw new InvalidOperationException("failed on purpose");

        /// <summary>
        /// Writes no note of its own, so a test that uses it can expect Calls to stay empty.
        /// </summary>
        public void CancelPong() => CancelInvoke(nameof(Pong));

        private void Hidden() => Calls.Add($"Hidden {Time.Time:0.00}");
    }

    /// <summary>
    /// failOnException is off for the test whose method throws on purpose and then looks for the
    /// exception in the log.
    /// </summary>
    private static (HeadlessHost Host, Pinger Pinger) Run()
    {
        var host = new HeadlessHost(failOnException: false);
        Pinger pinger = null!;
        host.Load("s", engine => pinger = new GameObject(engine, "pinger").AddComponent<Pinger>());
        host.FrameTime = 0.01f;
        return (host, pinger);
    }

    /// <summary>
    /// At 0.3 the call is still due; at 1.0 it has run once, in the frame at 0.31, and IsInvoking
    /// has gone back to false.
    /// </summary>
    [Fact]
    public void InvokeCallsOnceAfterTheDelay()
    {
        var (host, pinger) = Run();

        pinger.Invoke(nameof(Pinger.Ping), 0.305f);
        Assert.True(pinger.IsInvoking(nameof(Pinger.Ping)));
        host.StepSeconds(0.3f);
        Assert.Empty(pinger.Calls);
        host.StepSeconds(0.7f);

        Assert.Equal(["Ping 0.31"], pinger.Calls);
        Assert.False(pinger.IsInvoking(nameof(Pinger.Ping)));
    }

    /// <summary>
    /// Adding the rate to the first due time gives 0.105, 0.355, 0.605 and 0.855, each run in the
    /// next frame. The one after that, 1.105, lies past the end, so the call is still scheduled.
    /// </summary>
    [Fact]
    public void InvokeRepeatingCallsAfterTheDelayThenAtTheRate()
    {
        var (host, pinger) = Run();

        pinger.InvokeRepeating(nameof(Pinger.Ping), 0.105f, 0.25f);
        host.StepSeconds(1f);

        Assert.Equal(["Ping 0.11", "Ping 0.36", "Ping 0.61", "Ping 0.86"], pinger.Calls);
        Assert.True(pinger.IsInvoking(nameof(Pinger.Ping)));
    }

    /// <summary>
    /// A frame of 0.3 covers about 30 due times at a rate of 0.01, yet each frame makes one call
    /// and does not catch up on the rest.
    /// </summary>
    [Fact]
    public void RepeatingCallsThatFallBehindRunOncePerFrame()
    {
        var (host, pinger) = Run();
        host.FrameTime = 0.3f;

        pinger.InvokeRepeating(nameof(Pinger.Ping), 0f, 0.01f);
        host.Step(3);

        Assert.Equal(3, pinger.Calls.Count);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with everything, so a plain "rate &lt;= 0"
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void RepeatRateMustBePositive(float rate)
    {
        var (_, pinger) = Run();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => pinger.InvokeRepeating(nameof(Pinger.Ping), 0f, rate));

        Assert.Contains(nameof(Pinger.Ping), error.Message);
    }

    /// <summary>
    /// Ping's third call would be due at 0.305, after the 0.3 seconds have passed.
    /// </summary>
    [Fact]
    public void CancelInvokeByNameStopsOnlyThatMethod()
    {
        var (host, pinger) = Run();
        pinger.InvokeRepeating(nameof(Pinger.Ping), 0.105f, 0.1f);
        pinger.InvokeRepeating(nameof(Pinger.Pong), 0.105f, 0.1f);

        pinger.CancelInvoke(nameof(Pinger.Pong));
        host.StepSeconds(0.3f);

        Assert.Equal(["Ping 0.11", "Ping 0.21"], pinger.Calls);
        Assert.True(pinger.IsInvoking(nameof(Pinger.Ping)));
        Assert.False(pinger.IsInvoking(nameof(Pinger.Pong)));
    }

    [Fact]
    public void CancelInvokeWithoutANameStopsEveryCallOfTheComponent()
    {
        var (host, pinger) = Run();
        var other = new GameObject(host.Engine, "other").AddComponent<Pinger>();
        pinger.Invoke(nameof(Pinger.Ping), 0.1f);
        pinger.InvokeRepeating(nameof(Pinger.Pong), 0.1f, 0.1f);
        other.Invoke(nameof(Pinger.Ping), 0.105f);

        pinger.CancelInvoke();
        host.StepSeconds(0.5f);

        Assert.Empty(pinger.Calls);
        Assert.False(pinger.IsInvoking(nameof(Pinger.Ping)));
        Assert.False(pinger.IsInvoking(nameof(Pinger.Pong)));
        Assert.Equal(["Ping 0.11"], other.Calls);
    }

    /// <summary>
    /// CancelPong is scheduled first and both are due at 0.1, so Pong is cancelled after its time
    /// has come but before its turn. Calls due in a frame must therefore be looked at again just
    /// before they run.
    /// </summary>
    [Fact]
    public void ACallCanCancelAnotherDueInTheSameFrame()
    {
        var (host, pinger) = Run();
        pinger.Invoke(nameof(Pinger.CancelPong), 0.1f);
        pinger.Invoke(nameof(Pinger.Pong), 0.1f);

        host.StepSeconds(0.3f);

        Assert.Empty(pinger.Calls);
    }

    /// <summary>
    /// Hidden is private to Pinger, so it is named by a string, as nameof can't reach it from here.
    /// </summary>
    [Fact]
    public void MethodsAreFoundWhateverTheirAccessAndOnBaseClasses()
    {
        var (host, pinger) = Run();

        pinger.Invoke("Hidden", 0.105f);
        pinger.Invoke(nameof(PingerBase.FromBase), 0.205f);
        host.StepSeconds(0.3f);

        Assert.Equal(["Hidden 0.11", "FromBase 0.21"], pinger.Calls);
    }

    /// <summary>
    /// The cases are a name that doesn't exist, a method that needs an argument and an empty name.
    /// Neither call throws or schedules anything; the warning names the method, the object and the
    /// component's type.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData(nameof(Pinger.Takes))]
    [InlineData("")]
    public void AMethodThatCannotBeCalledByNameIsAWarning(string name)
    {
        var (host, pinger) = Run();

        pinger.Invoke(name, 0f);
        pinger.InvokeRepeating(name, 0f, 1f);
        host.Step();

        Assert.Empty(pinger.Calls);
        Assert.False(pinger.IsInvoking(name));
        var warning = host.LogSink.Entries.First(e => e.Message.Contains($"'{name}'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'pinger'", warning.Message);
        Assert.Contains(nameof(Pinger), warning.Message);
    }

    /// <summary>
    /// Fails is due at 0.105 and 0.205, so two log entries show that a repeating call goes on after
    /// it throws. Ping, due in the same frame as the first, still runs.
    /// </summary>
    [Fact]
    public void AnExceptionInACalledMethodIsLoggedAndOtherCallsGoOn()
    {
        var (host, pinger) = Run();
        pinger.InvokeRepeating(nameof(Pinger.Fails), 0.105f, 0.1f);
        pinger.Invoke(nameof(Pinger.Ping), 0.105f);

        host.StepSeconds(0.3f);

        Assert.Equal(["Ping 0.11"], pinger.Calls);
        Assert.Equal(2, host.Log.Count(m => m.StartsWith("Exception in Pinger.Fails on 'pinger': InvalidOperationException: failed on purpose", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The second call would be due at 0.205, after the object is destroyed at about 0.15.
    /// </summary>
    [Fact]
    public void CallsEndWhenTheirObjectIsDestroyed()
    {
        var (host, pinger) = Run();
        pinger.InvokeRepeating(nameof(Pinger.Ping), 0.105f, 0.1f);
        host.StepSeconds(0.15f);

        host.Engine.Destroy(pinger.GameObject);
        host.StepSeconds(0.5f);

        Assert.Equal(["Ping 0.11"], pinger.Calls);
    }

    /// <summary>
    /// A hundred frames at time scale 0 add no game time. The call then runs at 0.11, as if those
    /// frames had not taken place.
    /// </summary>
    [Fact]
    public void CallsRunOnGameTimeSoATimeScaleOfZeroHoldsThem()
    {
        var (host, pinger) = Run();
        pinger.Invoke(nameof(Pinger.Ping), 0.105f);

        host.Engine.Time.TimeScale = 0f;
        host.Step(100);
        Assert.Empty(pinger.Calls);

        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(0.2f);
        Assert.Equal(["Ping 0.11"], pinger.Calls);
    }
}
