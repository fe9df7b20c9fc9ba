/*
 * Checks the hand-driven clock that the other ad tests rely on: Schedule queues work at a delay
 * from now, Advance moves the clock and runs what falls due in order, and RunDue runs due work
 * without moving it.
 */
using Gearpath.Platform.Ads;

namespace Gearpath.Platform.Tests.Ads;

public sealed class ManualAdSchedulerTests
{
    [Fact]
    public void WorkRunsInDueOrderWithTiesInSchedulingOrderAndFollowOnWorkCountsFromItsParent()
    {
        var scheduler = new ManualAdScheduler();
        var ran = new List<string>();
        scheduler.Schedule(TimeSpan.FromSeconds(2), () => ran.Add("a@2"));
        scheduler.Schedule(TimeSpan.FromSeconds(1), () =>
        {
            ran.Add("b@1");
            // Counted from the parent's due time: 1 s plus 0.5 s is 1.5 s, so it runs before a@2
            // within the same Advance.
            scheduler.Schedule(TimeSpan.FromSeconds(0.5), () => ran.Add("d@1.5"));
        });
        scheduler.Schedule(TimeSpan.FromSeconds(1), () => ran.Add("c@1"));

        Assert.Equal(0, scheduler.Advance(TimeSpan.FromSeconds(0.9)));
        // 0.9 s plus 1.1 s lands exactly on 2 s, which counts as due. The result includes the
        // follow-on work.
        Assert.Equal(4, scheduler.Advance(TimeSpan.FromSeconds(1.1)));

        Assert.Equal(["b@1", "c@1", "d@1.5", "a@2"], ran);
        Assert.Equal(TimeSpan.FromSeconds(2), scheduler.Now);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void WorkDueLaterWaitsAndNegativeDelaysAreRefused()
    {
        var scheduler = new ManualAdScheduler();
        scheduler.Schedule(TimeSpan.FromSeconds(1), () => { });

        Assert.Equal(0, scheduler.RunDue());
        Assert.Equal(1, scheduler.PendingCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.Schedule(TimeSpan.FromSeconds(-1), () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => scheduler.Advance(TimeSpan.FromSeconds(-1)));
    }
}
