/*
 * Checks EaseFunctions.Evaluate against a second implementation, the nested PennerEquations class,
 * which works in double precision. The theory data comes from Enum.GetValues, so a new Ease member
 * is tested without edits here, and its rows fail until PennerEquations.Evaluate has an arm for
 * it. The reference functions take time, begin, change and duration, and the switch passes 0, 1
 * and 1 for the last three, so their results compare directly with the engine's fractions. The
 * remaining tests use literal expectations for what the reference doesn't settle: exact end
 * values, clamping, NaN and undefined enum values.
 */
using Gearpath.Platform.Tweening;

namespace Gearpath.Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// An absolute margin, since expected values are often 0 and a relative one would be useless
    /// there. It is still tight enough to notice a missing end case: 2^-10, about 0.00098, is what
    /// InExpo's power term gives at 0.
    /// </summary>
    private const double Tolerance = 1e-4;

    /// <summary>
    /// Quarters are exact in binary, so widening t to double adds no error. The steps also reach
    /// the branches: 0.25 and 0.75 fall in opposite halves of the InOut curves, and 0.25, 0.5, 0.75
    /// and 1 land in the four successive arcs of OutBounce.
    /// </summary>
    public static TheoryData<Ease, float> EveryEaseAtQuarterSteps()
    {
        var data = new TheoryData<Ease, float>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
            {
                data.Add(ease, t);
            }
        }
        return data;
    }

    public static TheoryData<Ease> EveryEase() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(EveryEaseAtQuarterSteps))]
    public void Evaluate_MatchesPennersEquations(Ease ease, float t)
    {
        var expected = PennerEquations.Evaluate(ease, t);

        var actual = EaseFunctions.Evaluate(ease, t);

        Assert.True(
            Math.Abs(actual - expected) <= Tolerance,
            $"{ease} at {t}: expected {expected:R}, got {actual:R}");
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Evaluate_StartsExactlyAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // Compared without tolerance, so a result that is merely close to 0 or 1 fails.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The inputs are ones where an unclamped formula would give something else: OutBack at 1.2
    /// comes to about 1.09, and InExpo at -3 to 2^-40 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutElastic, -0.5f, 0f)]
    [InlineData(Ease.InExpo, -3f, 0f)]
    [InlineData(Ease.OutBack, 1.2f, 1f)]
    [InlineData(Ease.InBounce, 40f, 1f)]
    public void Evaluate_ClampsFractionsOutsideTheUnitRange(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t));
    }

    [Fact]
    public void Evaluate_RejectsNotANumber()
    {
        // NaN compares false with both bounds, so range checks alone would let it through.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate(Ease.Linear, float.NaN));

        Assert.Equal("t", error.ParamName);
    }

    /// <summary>
    /// Both ends are included so that an early return for 0 or 1 cannot hide an ease that has no
    /// equation.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Evaluate_RejectsAnUnknownEase(float t)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => EaseFunctions.Evaluate((Ease)99, t));

        Assert.Contains("99", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Penner's equations as he published them, in their (time, begin, change, duration) form and in
    /// double precision, so the engine's normalised float versions are checked against an independent text.
    /// </summary>
    private static class PennerEquations
    {
        /// <summary>
        /// Passed as s to the back equations, where it sets how far the curve leaves the range:
        /// InBack at 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088.
        /// </summary>
        private const double Back = 1.70158;

        public static double Evaluate(Ease ease, double t) => ease switch
        {
            Ease.Linear => Linear(t, 0, 1, 1),
            Ease.InSine => InSine(t, 0, 1, 1),
            Ease.OutSine => OutSine(t, 0, 1, 1),
            Ease.InOutSine => InOutSine(t, 0, 1, 1),
            Ease.InQuad => InQuad(t, 0, 1, 1),
            Ease.OutQuad => OutQuad(t, 0, 1, 1),
            Ease.InOutQuad => InOutQuad(t, 0, 1, 1),
            Ease.InCubic => InCubic(t, 0, 1, 1),
            Ease.OutCubic => OutCubic(t, 0, 1, 1),
            Ease.InOutCubic => InOutCubic(t, 0, 1, 1),
            Ease.InQuart => InQuart(t, 0, 1, 1),
            Ease.OutQuart => OutQuart(t, 0, 1, 1),
            Ease.InOutQuart => InOutQuart(t, 0, 1, 1),
            Ease.InQuint => InQuint(t, 0, 1, 1),
            Ease.OutQuint => OutQuint(t, 0, 1, 1),
            Ease.InOutQuint => InOutQuint(t, 0, 1, 1),
            Ease.InExpo => InExpo(t, 0, 1, 1),
            Ease.OutExpo => OutExpo(t, 0, 1, 1),
            Ease.InOutExpo => InOutExpo(t, 0, 1, 1),
            Ease.InCirc => InCirc(t, 0, 1, 1),
            Ease.OutCirc => OutCirc(t, 0, 1, 1),
            Ease.InOutCirc => InOutCirc(t, 0, 1, 1),
            Ease.InBack => InBack(t, 0, 1, 1, Back),
            Ease.OutBack => OutBack(t, 0, 1, 1, Back),
            Ease.InOutBack => InOutBack(t, 0, 1, 1, Back),
            Ease.InElastic => InElastic(t, 0, 1, 1),
            Ease.OutElastic => OutElastic(t, 0, 1, 1),
            Ease.InOutElastic => InOutElastic(t, 0, 1, 1),
            Ease.InBounce => InBounce(t, 0, 1, 1),
            Ease.OutBounce => OutBounce(t, 0, 1, 1),
            Ease.InOutBounce => InOutBounce(t, 0, 1, 1),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "No reference equation for this ease."),
        };

        private static double Linear(double t, double b, double c, double d) => (c * t / d) + b;

        private static double InSine(double t, double b, double c, double d) => (-c * Math.Cos(t / d * (Math.PI / 2))) + c + b;

        private static double OutSine(double t, double b, double c, double d) => (c * Math.Sin(t / d * (Math.PI / 2))) + b;

        private static double InOutSine(double t, double b, double c, double d) => (-c / 2 * (Math.Cos(Math.PI * t / d) - 1)) + b;

        /// <summary>
        /// C# evaluates operands left to right, so t /= d has normalised t before the second factor
        /// reads it. Several equations below rely on the same order, so their factors can't be
        /// swapped freely. The parameter is a copy, so the caller's t is untouched.
        /// </summary>
        private static double InQuad(double t, double b, double c, double d) => (c * (t /= d) * t) + b;

        private static double OutQuad(double t, double b, double c, double d) => (-c * (t /= d) * (t - 2)) + b;

        private static double InOutQuad(double t, double b, double c, double d)
        {
            // Dividing by half the duration maps time to 0..2, with the first half below 1. For t
            // = 0.25 this gives 0.5, and the result is 0.5 * 0.25 = 0.125.
            if ((t /= d / 2) < 1)
            {
                return (c / 2 * t * t) + b;
            }
            // The decrement runs before t - 2 is read. For t = 0.75, t is 1.5, then 0.5, and -0.5
            // * (0.5 * -1.5 - 1) = 0.875.
            return (-c / 2 * ((--t * (t - 2)) - 1)) + b;
        }

        private static double InCubic(double t, double b, double c, double d) => (c * (t /= d) * t * t) + b;

        /// <summary>
        /// Shifting t to -1..0 makes the cube rise from -1 to 0, and adding 1 lifts it to 0..1. At
        /// 0.25 it is -0.421875 + 1 = 0.578125.
        /// </summary>
        private static double OutCubic(double t, double b, double c, double d) => (c * (((t = (t / d) - 1) * t * t) + 1)) + b;

        private static double InOutCubic(double t, double b, double c, double d)
        {
            if ((t /= d / 2) < 1)
            {
                return (c / 2 * t * t * t) + b;
            }
            return (c / 2 * (((t -= 2) * t * t) + 2)) + b;
        }

        private static double InQuart(double t, double b, double c, double d) => (c * (t /= d) * t * t * t) + b;

        /// <summary>
        /// An even power loses the sign of the shifted t, hence the negated change and the - 1
        /// where the cubic has + 1. At 0.25 it is -(0.31640625 - 1) = 0.68359375.
        /// </summary>
        private static double OutQuart(double t, double b, double c, double d) => (-c * (((t = (t / d) - 1) * t * t * t) - 1)) + b;

        private static double InOutQuart(double t, double b, double c, double d)
        {
            if ((t /= d / 2) < 1)
            {
                return (c / 2 * t * t * t * t) + b;
            }
            return (-c / 2 * (((t -= 2) * t * t * t) - 2)) + b;
        }

        private static double InQuint(double t, double b, double c, double d) => (c * (t /= d) * t * t * t * t) + b;

        private static double OutQuint(double t, double b, double c, double d) => (c * (((t = (t / d) - 1) * t * t * t * t) + 1)) + b;

        private static double InOutQuint(double t, double b, double c, double d)
        {
            if ((t /= d / 2) < 1)
            {
                return (c / 2 * t * t * t * t * t) + b;
            }
            return (c / 2 * (((t -= 2) * t * t * t * t) + 2)) + b;
        }

        /// <summary>
        /// The power never reaches zero, so without the test for 0 the curve would start at 2^-10
        /// above b. OutExpo has the same gap at its other end.
        /// </summary>
        private static double InExpo(double t, double b, double c, double d) =>
            t == 0 ? b : (c * Math.Pow(2, 10 * ((t / d) - 1))) + b;

        private static double OutExpo(double t, double b, double c, double d) =>
            t == d ? b + c : (c * (-Math.Pow(2, -10 * t / d) + 1)) + b;

        private static double InOutExpo(double t, double b, double c, double d)
        {
            // Both ends are tested before t is rescaled, while it can still be compared with d.
            if (t == 0)
            {
                return b;
            }
            if (t == d)
            {
                return b + c;
            }
            if ((t /= d / 2) < 1)
            {
                return (c / 2 * Math.Pow(2, 10 * (t - 1))) + b;
            }
            // For t = 0.75, t is 1.5 and then 0.5, so the result is (2 - 2^-5) / 2 = 0.984375.
            return (c / 2 * (-Math.Pow(2, -10 * --t) + 2)) + b;
        }

        /// <summary>
        /// Needs t no greater than d; beyond that the root's argument is negative and the result is
        /// NaN.
        /// </summary>
        private static double InCirc(double t, double b, double c, double d) => (-c * (Math.Sqrt(1 - ((t /= d) * t)) - 1)) + b;

        private static double OutCirc(double t, double b, double c, double d) => (c * Math.Sqrt(1 - ((t = (t / d) - 1) * t))) + b;

        private static double InOutCirc(double t, double b, double c, double d)
        {
            if ((t /= d / 2) < 1)
            {
                return (-c / 2 * (Math.Sqrt(1 - (t * t)) - 1)) + b;
            }
            return (c / 2 * (Math.Sqrt(1 - ((t -= 2) * t)) + 1)) + b;
        }

        /// <summary>
        /// The last factor is negative until t passes s / (s + 1), about 0.63, which is what takes
        /// the curve below its start first.
        /// </summary>
        private static double InBack(double t, double b, double c, double d, double s) =>
            (c * (t /= d) * t * (((s + 1) * t) - s)) + b;

        private static double OutBack(double t, double b, double c, double d, double s) =>
            (c * (((t = (t / d) - 1) * t * (((s + 1) * t) + s)) + 1)) + b;

        private static double InOutBack(double t, double b, double c, double d, double s)
        {
            if ((t /= d / 2) < 1)
            {
                // The assignment to s runs before the trailing s is read, so both uses see the
                // scaled value, about 2.595. Only one of the two returns runs, so s is scaled once
                // per call.
                return (c / 2 * (t * t * ((((s *= 1.525) + 1) * t) - s))) + b;
            }
            return (c / 2 * (((t -= 2) * t * ((((s *= 1.525) + 1) * t) + s)) + 2)) + b;
        }

        // Amplitude equal to the change, so the phase shift is a quarter period.
        private static double InElastic(double t, double b, double c, double d)
        {
            if (t == 0)
            {
                return b;
            }
            if ((t /= d) == 1)
            {
                return b + c;
            }
            var p = d * 0.3;
            var a = c;
            // With d = 1 this is 0.075. The change must not be zero, because 0 / 0 would carry NaN
            // into the result.
            var s = p / (2 * Math.PI) * Math.Asin(c / a);
            // The shift of t inside Pow happens before Sin reads it. At 0.5, t becomes -0.5, the
            // power is 2^-5 and the sine 0.5, giving -0.015625.
            return -(a * Math.Pow(2, 10 * (t -= 1)) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p)) + b;
        }

        private static double OutElastic(double t, double b, double c, double d)
        {
            if (t == 0)
            {
                return b;
            }
            if ((t /= d) == 1)
            {
                return b + c;
            }
            var p = d * 0.3;
            var a = c;
            var s = p / (2 * Math.PI) * Math.Asin(c / a);
            return (a * Math.Pow(2, -10 * t) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p)) + c + b;
        }

        private static double InOutElastic(double t, double b, double c, double d)
        {
            if (t == 0)
            {
                return b;
            }
            // Time is now counted in half durations, so the end is 2 rather than 1.
            if ((t /= d / 2) == 2)
            {
                return b + c;
            }
            var p = d * (0.3 * 1.5);
            var a = c;
            var s = p / (2 * Math.PI) * Math.Asin(c / a);
            if (t < 1)
            {
                return (-0.5 * (a * Math.Pow(2, 10 * (t -= 1)) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p))) + b;
            }
            // The halves meet here: at the midpoint t becomes 0, the sine is -1, and -0.5 + 1
            // gives 0.5.
            return (a * Math.Pow(2, -10 * (t -= 1)) * Math.Sin(((t * d) - s) * (2 * Math.PI) / p) * 0.5) + c + b;
        }

        /// <summary>
        /// OutBounce run backwards in time and turned upside down. The inner call begins at 0 so
        /// that b is added once. At 0.25 it is 1 - OutBounce(0.75) = 1 - 0.97265625.
        /// </summary>
        private static double InBounce(double t, double b, double c, double d) => c - OutBounce(d - t, 0, c, d) + b;

        private static double OutBounce(double t, double b, double c, double d)
        {
            // 7.5625 is 2.75 squared, so the first arc reaches exactly 1 at 1 / 2.75. The later
            // arcs subtract the middle of their own range and add their lowest height. At 0.5 the
            // second arc gives 0.015625 + 0.75 = 0.765625. The limits must stay in ascending
            // order.
            if ((t /= d) < 1 / 2.75)
            {
                return (c * (7.5625 * t * t)) + b;
            }
            if (t < 2 / 2.75)
            {
                return (c * ((7.5625 * (t -= 1.5 / 2.75) * t) + 0.75)) + b;
            }
            if (t < 2.5 / 2.75)
            {
                return (c * ((7.5625 * (t -= 2.25 / 2.75) * t) + 0.9375)) + b;
            }
            return (c * ((7.5625 * (t -= 2.625 / 2.75) * t) + 0.984375)) + b;
        }

        private static double InOutBounce(double t, double b, double c, double d)
        {
            // Each half runs a whole bounce at double speed and half height. At 0.25 it is
            // InBounce(0.5) / 2 = 0.1171875, and at 0.75 it is OutBounce(0.5) / 2 + 0.5 =
            // 0.8828125.
            if (t < d / 2)
            {
                return (InBounce(t * 2, 0, c, d) * 0.5) + b;
            }
            return (OutBounce((t * 2) - d, 0, c, d) * 0.5) + (c * 0.5) + b;
        }
    }
}
