using System.Globalization;

namespace Gearpath.Platform.Ads;

public enum RequestPatternKind
{
    Always,
    Never,
    EveryNth,
    Random,
}

/// <summary>
/// Which requests in a run get the outcome (a fill, a show failure): all, none, every n-th (the n-th, 2n-th, ...),
/// or each with a probability from a seeded generator, so a run can be repeated. Text forms:
/// <c>always</c>, <c>never</c>, <c>every:N</c>, <c>random:SEED:P</c>.
/// </summary>
public readonly record struct RequestPattern
{
    private RequestPattern(RequestPatternKind kind, int every, int seed, double probability)
    {
        Kind = kind;
        Every = every;
        Seed = seed;
        Probability = probability;
    }

    public static RequestPattern Always => new(RequestPatternKind.Always, 0, 0, 0);

    public static RequestPattern Never => new(RequestPatternKind.Never, 0, 0, 0);

    public RequestPatternKind Kind { get; }

    public int Every { get; }

    public int Seed { get; }

    public double Probability { get; }

    public static RequestPattern EveryNth(int n)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        return new RequestPattern(RequestPatternKind.EveryNth, n, 0, 0);
    }

    public static RequestPattern Random(int seed, double probability)
    {
        if (!(probability is >= 0 and <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(probability), probability, "A probability lies from 0 to 1.");
        }
        return new RequestPattern(RequestPatternKind.Random, 0, seed, probability);
    }

    /// <summary>Reads a text form; a bad one throws <see cref="FormatException"/> naming it.</summary>
    public static RequestPattern Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Trim().Split(':');
        switch (parts[0].ToLowerInvariant())
        {
            case "always" when parts.Length == 1:
                return Always;
            case "never" when parts.Length == 1:
                return Never;
            case "every" when parts.Length == 2:
                if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    throw new FormatException($"'{text}': N must be a whole number of 1 or more.");
                }
                return EveryNth(n);
            case "random" when parts.Length == 3:
                if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    throw new FormatException($"'{text}': SEED must be a whole number.");
                }
                if (!double.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var p) || !(p <= 1))
                {
                    throw new FormatException($"'{text}': P must be a probability from 0 to 1.");
                }
                return Random(seed, p);
            default:
                throw new FormatException($"'{text}' is not one of always, never, every:N, random:SEED:P.");
        }
    }

    public override string ToString() => Kind switch
    {
        RequestPatternKind.Always => "always",
        RequestPatternKind.Never => "never",
        RequestPatternKind.EveryNth => FormattableString.Invariant($"every:{Every}"),
        _ => FormattableString.Invariant($"random:{Seed}:{Probability}"),
    };
}

/// <summary>Walks a pattern request by request; not thread-safe (the network calls it under its lock).</summary>
internal sealed class RequestPatternSequence(RequestPattern pattern)
{
    private readonly Random? _random = pattern.Kind == RequestPatternKind.Random ? new Random(pattern.Seed) : null;
    private int _count;

    /// <summary>Whether the next request gets the outcome.</summary>
    public bool Next()
    {
        _count++;
        return pattern.Kind switch
        {
            RequestPatternKind.Always => true,
            RequestPatternKind.Never => false,
            RequestPatternKind.EveryNth => _count % pattern.Every == 0,
            _ => _random!.NextDouble() < pattern.Probability,
        };
    }
}
