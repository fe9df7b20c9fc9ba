/*
 * Turns a tween's elapsed fraction into an eased one, with Evaluate as the single entry point. It
 * rejects bad input, returns the two endpoints directly and only then picks a formula by ease.
 * Most helpers describe just the "in" shape: the "out" form is 1 - in(1 - t), and the in-out form
 * joins two half-size copies at t = 0.5. Bounce is written the other way round, from its "out"
 * shape, and in-out elastic has its own formula. Nothing is stored between calls.
 */
namespace Gearpath.Platform.Tweening;

/// <summary>Maps a tween's elapsed fraction to its eased fraction; pure maths, no allocation.</summary>
public static class EaseFunctions
{
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;
    private const float BackOvershoot = 1.70158f;
    private const float InOutBackOvershoot = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float InOutElasticPeriod = 0.45f;
    /// <summary>
    /// Equals BounceSpan squared, which makes the first bounce arc reach exactly 1 at t = 1 /
    /// BounceSpan; change the two together.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// The eased fraction at <paramref name="t"/>. Values outside [0, 1] are clamped, so a tween that
    /// overshoots its duration lands on its end value; the endpoints are exactly 0 and 1 for every ease.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The unsigned cast turns a negative value into a huge one, so one comparison rejects both
        // sides. It precedes the endpoint returns, so an unknown ease throws even at t = 0.
        if ((uint)ease > (uint)Ease.InOutBounce)
        {
            throw UnknownEase(ease);
        }
        // NaN fails both comparisons below and would otherwise reach the formulas; infinities are
        // caught by those comparisons.
        if (float.IsNaN(t))
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "The tween fraction is not a number.");
        }
        // The formulas alone would miss the endpoints: InExpo(0) is 2^-10, about 0.001, not 0.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        // Back and elastic results may leave [0, 1] between the endpoints, so callers must accept
        // values outside that range.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => OutPower(t, 2),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => InPower(t, 3),
            Ease.OutCubic => OutPower(t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => InPower(t, 4),
            Ease.OutQuart => OutPower(t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => InPower(t, 5),
            Ease.OutQuint => OutPower(t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => InExpo(t),
            Ease.OutExpo => 1f - InExpo(1f - t),
            Ease.InOutExpo => t < 0.5f ? InExpo(2f * t) / 2f : 1f - (InExpo(2f - (2f * t)) / 2f),
            Ease.InCirc => InCirc(t),
            Ease.OutCirc => 1f - InCirc(1f - t),
            Ease.InOutCirc => t < 0.5f ? InCirc(2f * t) / 2f : 1f - (InCirc(2f - (2f * t)) / 2f),
            Ease.InBack => InBack(t, BackOvershoot),
            Ease.OutBack => 1f - InBack(1f - t, BackOvershoot),
            Ease.InOutBack => t < 0.5f
                ? InBack(2f * t, InOutBackOvershoot) / 2f
                : 1f - (InBack(2f - (2f * t), InOutBackOvershoot) / 2f),
            Ease.InElastic => InElastic(t, ElasticPeriod),
            Ease.OutElastic => 1f - InElastic(1f - t, ElasticPeriod),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (OutBounce((2f * t) - 1f) / 2f) + 0.5f,
            _ => throw UnknownEase(ease),
        };
    }

    private static ArgumentOutOfRangeException UnknownEase(Ease ease) =>
        new(nameof(ease), ease, $"Unknown ease {(int)ease}.");

    // An "out" curve is its "in" curve turned half a turn about the centre of the unit square.
    private static float OutPower(float t, int power) => 1f - InPower(1f - t, power);

    private static float InPower(float t, int power)
    {
        var result = 1f;
        for (var i = 0; i < power; i++)
        {
            result *= t;
        }
        return result;
    }

    /// <summary>
    /// For power 2, t = 0.25 gives 0.5² / 2 = 0.125 and t = 0.75 gives 1 - 0.125 = 0.875.
    /// </summary>
    private static float InOutPower(float t, int power) =>
        t < 0.5f ? InPower(2f * t, power) / 2f : 1f - (InPower(2f - (2f * t), power) / 2f);

    private static float InExpo(float t) => MathF.Pow(2f, 10f * (t - 1f));

    /// <summary>
    /// Needs t within [-1, 1], or the square root yields NaN; the in-out caller therefore doubles t
    /// only below 0.5.
    /// </summary>
    private static float InCirc(float t) => 1f - MathF.Sqrt(1f - (t * t));

    /// <summary>
    /// Negative while t &lt; overshoot / (overshoot + 1), about 0.63 for BackOvershoot; that dip is
    /// the pull backwards.
    /// </summary>
    private static float InBack(float t, float overshoot) => t * t * (((overshoot + 1f) * t) - overshoot);

    /// <summary>
    /// The quarter-period shift puts the sine at -1 when t = 1, so the negated product ends on 1.
    /// </summary>
    private static float InElastic(float t, float period)
    {
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - (period / 4f)) * TwoPi / period));
    }

    /// <summary>
    /// Here u runs from -1 to 1. At u = 0 the wave is -1 and both branches give 0.5, so the halves
    /// meet.
    /// </summary>
    private static float InOutElastic(float t)
    {
        var u = (2f * t) - 1f;
        var wave = MathF.Sin((u - (InOutElasticPeriod / 4f)) * TwoPi / InOutElasticPeriod);
        return u < 0f
            ? -0.5f * MathF.Pow(2f, 10f * u) * wave
            : (0.5f * MathF.Pow(2f, -10f * u) * wave) + 1f;
    }

    /// <summary>
    /// Four parabolic arcs that meet at height 1: at t = 1 / 2.75 the second gives 0.25 + 0.75 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }
        if (t < 2f / BounceSpan)
        {
            return Bounce(t, 1.5f, 0.75f);
        }
        if (t < 2.5f / BounceSpan)
        {
            return Bounce(t, 2.25f, 0.9375f);
        }
        return Bounce(t, 2.625f, 0.984375f);
    }

    /// <summary>
    /// The centre is in units of 1 / BounceSpan, and floor is the arc's lowest value, reached
    /// there.
    /// </summary>
    private static float Bounce(float t, float centre, float floor)
    {
        var u = t - (centre / BounceSpan);
        return (BounceScale * u * u) + floor;
    }
}
