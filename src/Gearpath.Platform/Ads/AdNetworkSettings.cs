using System.Collections;
using System.Globalization;

namespace Gearpath.Platform.Ads;

/// <summary>
/// How the local ad network behaves: how long loads take, which loads are filled, which shows fail, and test
/// mode (any ad unit id is accepted). Read from <c>GEARPATH_ADS_*</c> environment variables, then the command
/// line, which wins.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string OptionPrefix = "--ads-";
    public const string EnvironmentPrefix = "GEARPATH_ADS_";
    public const double MaximumLoadDelaySeconds = 600;

    private const string NoError = "no-error";

    public TimeSpan LoadDelay { get; init; } = TimeSpan.FromSeconds(1);

    public RequestPattern Fill { get; init; } = RequestPattern.Always;

    public RequestPattern ShowFailures { get; init; } = RequestPattern.Never;

    /// <summary>Whether a failed show reports an error object; off, the failed event carries null.</summary>
    public bool ShowFailureHasError { get; init; } = true;

    public bool TestMode { get; init; }

    /// <summary>How long a loaded ad stays showable.</summary>
    public TimeSpan AdLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Reads the settings. Command-line options: <c>--ads-fill always|never|every:N|random:SEED:P</c>,
    /// <c>--ads-load-delay SECONDS</c>, <c>--ads-show-fail [always|never|every:N|random:SEED:P][:no-error]</c>
    /// (alone: always; <c>no-error</c> alone: always, without an error object), <c>--ads-test-mode [true|false]</c> (alone: true); a value may also follow <c>=</c>.
    /// Environment: <c>GEARPATH_ADS_FILL</c>, <c>_LOAD_DELAY</c>, <c>_SHOW_FAIL</c>, <c>_TEST_MODE</c>.
    /// Other arguments are left alone. A bad value throws <see cref="FormatException"/> naming the option and the value.
    /// </summary>
    public static AdNetworkSettings Parse(string[] args, IDictionary environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        var settings = new AdNetworkSettings();
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || !name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var value = entry.Value as string;
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }
            var option = name[EnvironmentPrefix.Length..].ToLowerInvariant().Replace('_', '-');
            settings = settings.Apply(option, value, name);
        }
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith(OptionPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? arg : arg[..equals];
            string? value = equals < 0 ? null : arg[(equals + 1)..];
            var option = name[OptionPrefix.Length..];
            if (value is null && i + 1 < args.Length && (TakesValue(option) || !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                value = args[++i];
            }
            settings = settings.Apply(option, value, name);
        }
        return settings;
    }

    private static bool TakesValue(string option) => option is "fill" or "load-delay";

    private AdNetworkSettings Apply(string option, string? value, string source)
    {
        try
        {
            return option switch
            {
                "fill" => this with { Fill = RequestPattern.Parse(Required(value)) },
                "load-delay" => this with { LoadDelay = ParseSeconds(Required(value)) },
                "show-fail" => ApplyShowFailures(value),
                "test-mode" => this with { TestMode = value is null || ParseSwitch(value) },
                _ => throw new FormatException(
                    $"unknown ads setting; the known ones are {OptionPrefix}fill, {OptionPrefix}load-delay, {OptionPrefix}show-fail and {OptionPrefix}test-mode " +
                    $"({EnvironmentPrefix}FILL, _LOAD_DELAY, _SHOW_FAIL, _TEST_MODE)."),
            };
        }
        catch (FormatException error)
        {
            throw new FormatException($"{source}: {error.Message}", error);
        }
    }

    private AdNetworkSettings ApplyShowFailures(string? value)
    {
        if (value is null)
        {
            return this with { ShowFailures = RequestPattern.Always, ShowFailureHasError = true };
        }
        var pattern = value;
        var hasError = true;
        if (value.Equals(NoError, StringComparison.OrdinalIgnoreCase))
        {
            pattern = "always";
            hasError = false;
        }
        else if (value.EndsWith(":" + NoError, StringComparison.OrdinalIgnoreCase))
        {
            pattern = value[..^(NoError.Length + 1)];
            hasError = false;
        }
        return this with { ShowFailures = RequestPattern.Parse(pattern), ShowFailureHasError = hasError };
    }

    private static string Required(string? value) =>
        value ?? throw new FormatException("needs a value.");

    private static TimeSpan ParseSeconds(string value)
    {
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !(seconds <= MaximumLoadDelaySeconds))
        {
            throw new FormatException($"'{value}' is not a number of seconds from 0 to {MaximumLoadDelaySeconds}.");
        }
        return TimeSpan.FromSeconds(seconds);
    }

    private static bool ParseSwitch(string value) => value.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new FormatException($"'{value}' is not one of true, false, 1, 0, yes, no, on, off."),
    };
}
