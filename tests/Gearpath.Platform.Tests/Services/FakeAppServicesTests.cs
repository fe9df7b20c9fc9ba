/*
 * Checks the test double for app services: it records calls in order, refuses the same kind of
 * address as the real one, and has a clock that moves when told to.
 */
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Services;

public sealed class FakeAppServicesTests
{
    [Fact]
    public void Records_quits_and_opened_addresses_in_order()
    {
        var services = new FakeAppServices();

        services.OpenUrl("https://example.com/one");
        services.Quit();
        services.OpenUrl("http://example.com/two");
        services.Quit();

        Assert.Equal(["https://example.com/one", "http://example.com/two"], services.OpenedUrls);
        Assert.Equal(2, services.QuitCount);
        Assert.True(services.IsQuitRequested);
    }

    [Fact]
    public void Rejects_the_addresses_the_desktop_rejects_without_recording_them()
    {
        var services = new FakeAppServices();

        Assert.Throws<ArgumentException>(() => services.OpenUrl("javascript:alert(1)"));

        Assert.Empty(services.OpenedUrls);
    }

    [Fact]
    public void The_clock_is_set_and_advanced_by_the_test_and_always_reads_as_utc()
    {
        // The Unspecified kind is deliberate: the clock must take the digits as UTC, without
        // converting them from local time.
        var services = new FakeAppServices
        {
            UtcNow = new DateTime(2025, 3, 1, 23, 30, 0, DateTimeKind.Unspecified),
        };

        // Crosses midnight: 23:30 on the 1st plus one hour is 00:30 on the 2nd.
        services.Advance(TimeSpan.FromHours(1));

        Assert.Equal(new DateTime(2025, 3, 2, 0, 30, 0, DateTimeKind.Utc), services.UtcNow);
        Assert.Equal(DateTimeKind.Utc, services.UtcNow.Kind);
    }
}
