/*
 * Checks that whatever the ad network reports reaches its handlers on the main loop, at the next
 * frame, once. In the first class ExpectNextFrame triggers something, lets the network work on
 * another thread, then steps one frame and compares what the harness recorded. A stress test swaps
 * the manual scheduler for the thread pool and reports from several threads while frames run. The
 * second class tests the dispatcher underneath: callers post named work, and the engine's dispatch
 * system runs it at the start of a frame.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Gearpath.Platform.Ads;
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Ads;

public sealed class MainThreadDeliveryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no report or frame count carries
    /// over.
    /// </summary>
    private readonly AdsHarness _ads = new();

    /// <summary>
    /// Triggers something, runs the network's work on its worker thread and checks that nothing was handled yet
    /// (neither inline nor on that thread), then that the expected reports arrive on the main loop next frame.
    /// </summary>
    private void ExpectNextFrame(Action trigger, params string[] expected)
    {
        var before = _ads.Reports.Count;
        trigger();
        // Read after the trigger, because a trigger may step frames itself, as the reward
        // countdown does. Reports must then come exactly one frame later.
        var frame = _ads.Frame;
        // Moving the clock by the load delay makes a load requested in the trigger due; work
        // without a delay runs as well.
        _ads.RunNetwork(_ads.Network.Settings.LoadDelay);
        Assert.Equal(before, _ads.Reports.Count);

        _ads.Host.Step();

        var fresh = _ads.Reports.Skip(before).ToList();
        Assert.Equal(expected, fresh.Select(r => r.What));
        Assert.All(fresh, r => Assert.Equal(_ads.MainThreadId, r.ThreadId));
        Assert.All(fresh, r => Assert.Equal(frame + 1, r.Frame));
    }

    [Fact]
    public void EveryKindOfReportReachesItsHandlerOnTheMainLoopAtTheNextFrame()
    {
        // Filled in by the load callbacks, so they are null until the first ExpectNextFrame has
        // passed.
        InterstitialAd? interstitial = null;
        RewardedAd? rewarded = null;
        _ads.Network.AppStateNotifier.AppStateChanged += state => _ads.Record($"app {state}");

        ExpectNextFrame(
            () =>
            {
                _ads.Network.Initialize(() => _ads.Record("initialized"));
                _ads.Network.LoadInterstitial(TestAdUnits.Interstitial, new AdRequest(), (ad, _) =>
                {
                    interstitial = ad;
                    _ads.Record("interstitial loaded");
                });
                _ads.Network.LoadRewarded(TestAdUnits.Rewarded, new AdRequest(), (ad, _) =>
                {
                    rewarded = ad;
                    _ads.Record("rewarded loaded");
                });
            },
            "initialized",
            "interstitial loaded",
            "rewarded loaded");

        _ads.Track(interstitial!);
        ExpectNextFrame(interstitial!.Show, "opened", "impression", "paid 2000 USD");
        ExpectNextFrame(_ads.Overlay.Click, "clicked");
        // The overlay has to be free before the rewarded ad is shown below, since a show while
        // another ad covers the screen fails.
        ExpectNextFrame(() => _ads.Overlay.Close(), "closed");

        _ads.Track(rewarded!);
        ExpectNextFrame(() => rewarded!.Show(reward => _ads.Record($"earned {reward.Amount} {reward.Type}")), "opened", "impression", "paid 5000 USD");
        // The countdown runs in the frames stepped here. Its reward must still wait for the
        // network's work and one more frame. Closing comes after it, as the overlay refuses to
        // close earlier.
        ExpectNextFrame(() => _ads.Host.StepSeconds(AdOverlay.RewardedCountdownSeconds), "earned 1 Reward");
        ExpectNextFrame(() => _ads.Overlay.Close(), "closed");

        ExpectNextFrame(() => _ads.Network.AppStateNotifier.Report(AppState.Background), "app Background");
        ExpectNextFrame(() => _ads.Network.AppStateNotifier.Report(AppState.Foreground), "app Foreground");
    }

    [Fact]
    public void FocusChangesReportedToTheEngineReachTheSdkNotifierNextFrame()
    {
        // The report goes in at the engine's notifier and is listened for at the network's, so it
        // arrives only if the one passes it on to the other.
        var engineNotifier = _ads.Host.Engine.RequireSystem<AppStateNotifier>();
        _ads.Network.AppStateNotifier.AppStateChanged += state => _ads.Record($"app {state}");

        ExpectNextFrame(() => engineNotifier.Report(AppState.Background), "app Background");
        ExpectNextFrame(() => engineNotifier.Report(AppState.Foreground), "app Foreground");
    }

    [Fact]
    public void AppStateHandlersCanBeRemoved()
    {
        // A named function, because += and -= must get equal delegates; the same lambda written
        // out twice would not be removed.
        void Handler(AppState state) => _ads.Record($"app {state}");
        _ads.Network.AppStateNotifier.AppStateChanged += Handler;
        _ads.Network.AppStateNotifier.AppStateChanged -= Handler;

        _ads.Network.AppStateNotifier.Report(AppState.Background);
        _ads.Host.Step();

        Assert.Empty(_ads.Reports);
        // A value the enum does not define is refused at the call, before anything is queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => _ads.Network.AppStateNotifier.Report((AppState)7));
    }

    [Fact]
    public void ThousandReportsFromSeveralThreadsAreEachHandledOnceOnTheMainLoop()
    {
        const int Threads = 4;
        const int PerThread = 250;
        // Real pool threads and a zero delay let answers come in while the workers are still
        // asking, which the manual scheduler can't do.
        using var scheduler = new ThreadPoolAdScheduler();
        var host = new HeadlessHost();
        var network = LocalAdNetwork.Create(host.Engine, new AdNetworkSettings { TestMode = true, LoadDelay = TimeSpan.Zero }, scheduler);
        var mainThread = Environment.CurrentManagedThreadId;
        // Concurrent queues, so a handler called on a wrong thread is still recorded properly and
        // then caught by the thread checks below.
        var handled = new ConcurrentQueue<(int Id, int Thread)>();
        var appStates = new ConcurrentQueue<(AppState State, int Thread)>();
        network.AppStateNotifier.AppStateChanged += state => appStates.Enqueue((state, Environment.CurrentManagedThreadId));

        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PerThread; i++)
            {
                // Ids are unique across workers: worker 1 covers 250 to 499. Of the 1000 ids, the
                // 500 even ones load an ad; the odd ones report Background when id % 4 is 1 and
                // Foreground when it is 3, 250 each.
                var id = (t * PerThread) + i;
                if (id % 2 == 0)
                {
                    network.LoadInterstitial($"unit-{id}", new AdRequest(), (ad, _) => handled.Enqueue((id, Environment.CurrentManagedThreadId)));
                }
                else
                {
                    network.AppStateNotifier.Report(id % 4 == 1 ? AppState.Background : AppState.Foreground);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());

        var clock = Stopwatch.StartNew();
        // Frames run on this thread while the workers are busy. The limit of 30 seconds turns a
        // lost report into a failed count instead of an endless loop.
        while ((handled.Count + appStates.Count < Threads * PerThread || workers.Exists(w => w.IsAlive)) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
        }
        workers.ForEach(w => w.Join());
        // Extra frames give a report delivered twice the chance to show up in the exact counts.
        host.Step(10);

        Assert.Equal(Threads * PerThread / 2, handled.Count);
        // Sorted first, as the order in which answers from different threads arrive is not fixed.
        // Comparing the ids finds both missing and repeated ones.
        Assert.Equal(Enumerable.Range(0, Threads * PerThread).Where(id => id % 2 == 0), handled.Select(h => h.Id).Order());
        Assert.All(handled, h => Assert.Equal(mainThread, h.Thread));
        Assert.Equal(Threads * PerThread / 4, appStates.Count(a => a.State == AppState.Background));
        Assert.Equal(Threads * PerThread / 4, appStates.Count(a => a.State == AppState.Foreground));
        Assert.All(appStates, a => Assert.Equal(mainThread, a.Thread));
    }
}

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public void AThrowingItemIsLoggedWithItsContextAndTheRestStillRun()
    {
        // The exception is wanted here, so the host must not turn it into a test failure.
        var host = new HeadlessHost(failOnException: false);
        var dispatcher = host.Engine.RequireSystem<MainThreadDispatchSystem>().Dispatcher;
        var ran = new List<string>();
        dispatcher.Post("first", () => ran.Add("first"));
        dispatcher.Post("RewardedAd.OnAdPaid", () => throw new InvalidOperationException("boom"));
        dispatcher.Post("third", () => ran.Add("third"));

        host.Step();

        Assert.Equal(["first", "third"], ran);
        // The name given to Post is what the log line carries, so it should tell which handler
        // threw.
        Assert.Contains(host.Log, line => line.StartsWith("Exception in RewardedAd.OnAdPaid: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        var host = new HeadlessHost();
        var dispatcher = host.Engine.RequireSystem<MainThreadDispatchSystem>().Dispatcher;
        var ran = new List<int>();
        dispatcher.Post("outer", () =>
        {
            // The outer item runs in frame 1 and posts the inner one while the queue is being
            // drained. The inner one runs in frame 2, so work that keeps posting itself can't hold
            // up a frame for ever.
            ran.Add(host.Engine.Time.FrameCount);
            dispatcher.Post("inner", () => ran.Add(host.Engine.Time.FrameCount));
        });

        host.Step();
        Assert.Equal([1], ran);
        host.Step();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void ReportsAreHandledBeforeTheFramesComponentsRun()
    {
        var host = new HeadlessHost();
        var dispatcher = host.Engine.RequireSystem<MainThreadDispatchSystem>().Dispatcher;
        var order = new List<string>();
        host.Load("s", engine => new GameObject(engine, "probe").AddComponent<UpdateProbe>().Order = order);
        // Posted after the component was added and still run before its Update, so game code sees
        // a frame's reports already handled.
        dispatcher.Post("report", () => order.Add("report"));

        host.Step();

        Assert.Equal(["report", "update"], order);
    }

    private sealed class UpdateProbe : Component
    {
        public List<string> Order { get; set; } = [];

        protected internal override void Update() => Order.Add("update");
    }
}
