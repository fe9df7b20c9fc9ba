/*
 * Checks that the notifier passes on changes of app state, not repeated reports, and that one
 * failing listener does not stop the next.
 */
using Gearpath.Platform.Core;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Services;

public sealed class AppStateNotifierTests
{
    [Fact]
    public void Listeners_hear_each_real_change_once_and_a_throwing_listener_does_not_silence_the_others()
    {
        // Listener exceptions are expected here, so the host must log them and not fail the test.
        var host = new HeadlessHost(failOnException: false);
        var notifier = host.Engine.RequireSystem<AppStateNotifier>();
        var heard = new List<AppState>();
        notifier.Changed += _ => throw new InvalidOperationException("listener broke");
        notifier.Changed += heard.Add;

        // The state already is Foreground at the start, so this report reaches nobody.
        notifier.Report(AppState.Foreground);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Background);
        notifier.Report(AppState.Foreground);

        Assert.Equal([AppState.Background, AppState.Foreground], heard);
        Assert.Equal(AppState.Foreground, notifier.State);
        // Two real changes, so two logged failures.
        Assert.Equal(2, host.Log.Count(m => m.Contains("listener broke", StringComparison.Ordinal)));
    }
}
