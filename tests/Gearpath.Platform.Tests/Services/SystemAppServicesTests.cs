/*
 * Checks how the desktop services open web addresses and handle quitting, without starting a real
 * process. The process starter is passed in as a delegate, so tests capture the start info that
 * each operating system would get. Log entries go to a memory sink, where the failure test reads
 * them.
 */
using System.ComponentModel;
using System.Diagnostics;
using Gearpath.Platform.Services;

namespace Gearpath.Platform.Tests.Services;

public sealed class SystemAppServicesTests
{
    private readonly DebugLog _log = new();
    private readonly MemoryLogSink _sink = new();
    private readonly List<ProcessStartInfo> _started = [];

    public SystemAppServicesTests() => _log.AddSink(_sink);

    /// <summary>
    /// The starter records the request and returns null, so OpenUrl has to work without a process
    /// object in return.
    /// </summary>
    private SystemAppServices Services(DesktopOs os = DesktopOs.Linux) =>
        new(_log, os, startInfo =>
        {
            _started.Add(startInfo);
            return null;
        });

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/games/gearpath?from=menu#top")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://example.com:8443/")]
    public void Absolute_http_and_https_addresses_are_opened(string url)
    {
        Services().OpenUrl(url);

        Assert.Single(_started);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("games/gearpath.html")]
    [InlineData("//example.com/page")]
    [InlineData("example.com")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("https://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_else_is_rejected_before_a_process_starts(string? url)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException, which the null row may
        // raise.
        var error = Assert.ThrowsAny<ArgumentException>(() => Services().OpenUrl(url!));

        Assert.Empty(_started);
        // A null or blank address has nothing useful to quote, so the message is checked just for
        // the others.
        if (!string.IsNullOrWhiteSpace(url))
        {
            Assert.Contains(url, error.Message);
        }
    }

    [Theory]
    [InlineData(nameof(DesktopOs.Linux), "xdg-open")]
    [InlineData(nameof(DesktopOs.MacOS), "open")]
    public void Unix_openers_get_the_address_as_one_argument_without_a_shell(string os, string opener)
    {
        // The address is full of characters a shell would act on. With UseShellExecute off and a
        // single ArgumentList entry, it reaches the opener as one piece.
        Services(Enum.Parse<DesktopOs>(os)).OpenUrl("https://example.com/a b; rm -rf ~ & echo $(id)");

        var startInfo = Assert.Single(_started);
        Assert.Equal(opener, startInfo.FileName);
        Assert.False(startInfo.UseShellExecute);
        Assert.Empty(startInfo.Arguments);
        var argument = Assert.Single(startInfo.ArgumentList);
        // Each space is escaped as %20 while the other characters stay as they are.
        Assert.Equal("https://example.com/a%20b;%20rm%20-rf%20~%20&%20echo%20$(id)", argument);
    }

    [Fact]
    public void Windows_hands_the_address_to_shell_execute_alone()
    {
        Services(DesktopOs.Windows).OpenUrl("https://example.com/a b");

        var startInfo = Assert.Single(_started);
        // On Windows the address itself is the file name, and the shell picks the program for it.
        Assert.Equal("https://example.com/a%20b", startInfo.FileName);
        Assert.True(startInfo.UseShellExecute);
        Assert.Empty(startInfo.Arguments);
        Assert.Empty(startInfo.ArgumentList);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Win32Exception is what Process.Start throws when the program cannot be found.
        var services = new SystemAppServices(_log, DesktopOs.Linux, _ => throw new Win32Exception(2, "No such file or directory"));

        services.OpenUrl("https://example.com/");

        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("https://example.com/", entry.Message);
        Assert.Contains("xdg-open", entry.Message);
    }

    [Fact]
    public void Quit_sets_the_flag_and_raises_the_event_once()
    {
        var services = Services();
        var raised = 0;
        services.QuitRequested += () => raised++;

        Assert.False(services.IsQuitRequested);
        services.Quit();
        services.Quit();

        Assert.True(services.IsQuitRequested);
        // The second Quit finds the flag set and raises nothing.
        Assert.Equal(1, raised);
    }
}
