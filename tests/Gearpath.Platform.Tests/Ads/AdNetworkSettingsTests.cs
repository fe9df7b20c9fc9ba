/*
 * Checks how ad network settings are read from command line arguments and environment variables,
 * and how bad input is refused. Each row gives both sources as plain strings; Parse splits them
 * into an argument array and a table and hands them to AdNetworkSettings.Parse. Good rows compare
 * the whole result with the defaults plus the expected changes, so a setting altered by mistake
 * fails as well. Bad rows look only at the start of the FormatException's message.
 */
using System.Collections;
using Gearpath.Platform.Ads;

namespace Gearpath.Platform.Tests.Ads;

public sealed class AdNetworkSettingsTests
{
    /// <summary>
    /// Arguments are cut at spaces, so a row can't hold a value with a space in it. The environment
    /// is cut at ';' and then at the first '=' only, so "GEARPATH_ADS_FILL=" gives an empty value,
    /// while an entry without '=' or a repeated name would throw here in the helper.
    /// </summary>
    private static AdNetworkSettings Parse(string args, string environment) =>
        AdNetworkSettings.Parse(
            args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            new Hashtable(environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
                .Select(pair => pair.Split('=', 2))
                .ToDictionary(kv => kv[0], kv => kv[1])));

    private static readonly AdNetworkSettings Defaults = new();

    /// <summary>
    /// A command line option beats the variable of the same setting: "--ads-fill always" over
    /// "GEARPATH_ADS_FILL=never" gives the defaults. An empty variable counts as not set, and
    /// options outside the ads group are passed over. A bare --ads-show-fail means every show
    /// fails, and it does not swallow a following option as its value.
    /// </summary>
    public static TheoryData<string, string, AdNetworkSettings> GoodSettings() => new()
    {
        { "", "", Defaults },
        { "--frames 10 --screenshot out.png", "PATH=/bin", Defaults },
        { "--ads-fill never", "", Defaults with { Fill = RequestPattern.Never } },
        { "--ads-fill=every:3", "", Defaults with { Fill = RequestPattern.EveryNth(3) } },
        { "--frames 5 --ads-fill random:-42:0.25 --screenshot x.png", "", Defaults with { Fill = RequestPattern.Random(-42, 0.25) } },
        { "--ads-load-delay 0.5", "", Defaults with { LoadDelay = TimeSpan.FromMilliseconds(500) } },
        { "--ads-load-delay=0", "", Defaults with { LoadDelay = TimeSpan.Zero } },
        { "--ads-show-fail", "", Defaults with { ShowFailures = RequestPattern.Always } },
        { "--ads-show-fail every:2", "", Defaults with { ShowFailures = RequestPattern.EveryNth(2) } },
        { "--ads-show-fail every:2:no-error", "", Defaults with { ShowFailures = RequestPattern.EveryNth(2), ShowFailureHasError = false } },
        { "--ads-show-fail no-error", "", Defaults with { ShowFailures = RequestPattern.Always, ShowFailureHasError = false } },
        { "--ads-show-fail --ads-test-mode", "", Defaults with { ShowFailures = RequestPattern.Always, TestMode = true } },
        { "--ads-test-mode", "", Defaults with { TestMode = true } },
        { "--ads-test-mode=off", "GEARPATH_ADS_TEST_MODE=1", Defaults },
        { "", "GEARPATH_ADS_FILL=never;GEARPATH_ADS_LOAD_DELAY=2;GEARPATH_ADS_TEST_MODE=yes", Defaults with { Fill = RequestPattern.Never, LoadDelay = TimeSpan.FromSeconds(2), TestMode = true } },
        { "", "GEARPATH_ADS_SHOW_FAIL=always:no-error", Defaults with { ShowFailures = RequestPattern.Always, ShowFailureHasError = false } },
        { "--ads-fill always", "GEARPATH_ADS_FILL=never", Defaults },
        { "", "GEARPATH_ADS_FILL=", Defaults },
    };

    [Theory]
    [MemberData(nameof(GoodSettings))]
    public void GoodValuesAreRead(string args, string environment, AdNetworkSettings expected)
    {
        Assert.Equal(expected, Parse(args, environment));
    }

    /// <summary>
    /// The message opens with the option or variable that was used, then quotes the value. For
    /// "every:0:no-error" the quote is only 'every:0', because the no-error suffix is taken off
    /// before the pattern is read. Misspelt names are refused too, as long as they look like ads
    /// settings.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill sometimes", "", "--ads-fill: 'sometimes' is not one of always, never, every:N, random:SEED:P.")]
    [InlineData("--ads-fill every:0", "", "--ads-fill: 'every:0': N must be a whole number of 1 or more.")]
    [InlineData("--ads-fill every:two", "", "--ads-fill: 'every:two': N must be a whole number of 1 or more.")]
    [InlineData("--ads-fill random:x:0.5", "", "--ads-fill: 'random:x:0.5': SEED must be a whole number.")]
    [InlineData("--ads-fill random:1:1.5", "", "--ads-fill: 'random:1:1.5': P must be a probability from 0 to 1.")]
    [InlineData("--ads-fill random:1:-0.5", "", "--ads-fill: 'random:1:-0.5': P must be a probability from 0 to 1.")]
    [InlineData("--ads-fill random:1", "", "--ads-fill: 'random:1' is not one of always, never, every:N, random:SEED:P.")]
    [InlineData("--ads-fill", "", "--ads-fill: needs a value.")]
    [InlineData("--ads-load-delay -1", "", "--ads-load-delay: '-1' is not a number of seconds from 0 to 600.")]
    [InlineData("--ads-load-delay soon", "", "--ads-load-delay: 'soon' is not a number of seconds from 0 to 600.")]
    [InlineData("--ads-load-delay 601", "", "--ads-load-delay: '601' is not a number of seconds from 0 to 600.")]
    [InlineData("--ads-load-delay NaN", "", "--ads-load-delay: 'NaN' is not a number of seconds from 0 to 600.")]
    [InlineData("--ads-show-fail every:0:no-error", "", "--ads-show-fail: 'every:0': N must be a whole number of 1 or more.")]
    [InlineData("--ads-test-mode=maybe", "", "--ads-test-mode: 'maybe' is not one of true, false, 1, 0, yes, no, on, off.")]
    [InlineData("--ads-fil never", "", "--ads-fil: unknown ads setting; the known ones are --ads-fill, --ads-load-delay")]
    [InlineData("", "GEARPATH_ADS_FILL=sometimes", "GEARPATH_ADS_FILL: 'sometimes' is not one of always")]
    [InlineData("", "GEARPATH_ADS_LOAD_DELAY=1,5", "GEARPATH_ADS_LOAD_DELAY: '1,5' is not a number of seconds")]
    [InlineData("", "GEARPATH_ADS_COLOUR=red", "GEARPATH_ADS_COLOUR: unknown ads setting")]
    public void BadValuesAreRejectedNamingTheSettingAndTheValue(string args, string environment, string expectedStart)
    {
        var error = Assert.Throws<FormatException>(() => Parse(args, environment));

        // Only the start is compared, so a row may stop before the end of a long list of known
        // names.
        Assert.StartsWith(expectedStart, error.Message, StringComparison.Ordinal);
    }
}
