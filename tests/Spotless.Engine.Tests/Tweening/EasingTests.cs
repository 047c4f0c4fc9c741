/*
 * Checks the engine's easing curves against a second implementation written out here in double
 * precision. Penner computes the reference value, handing the bounce family to PennerOutBounce,
 * and the theories compare it with Easing.Evaluate at a fixed set of points. AllEases feeds the
 * enum's values to those theories, while the last theory uses literal results and so does not
 * depend on the reference. Inputs are expected to lie between 0 and 1.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Tweening;

public class EasingTests
{
    // Penner's equations in their original (t, b, c, d) form, in double, with b = 0, c = 1, d = 1.
    private static double Penner(Ease ease, double t)
    {
        // Sets how far the Back curves run outside their end values. InBack therefore goes
        // negative: at 0.5 it gives 0.25 * (2.70158 * 0.5 - 1.70158) = -0.0877.
        const double s = 1.70158;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return -Math.Cos(t * (Math.PI / 2)) + 1;
            case Ease.OutSine: return Math.Sin(t * (Math.PI / 2));
            case Ease.InOutSine: return -0.5 * (Math.Cos(Math.PI * t) - 1);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2);
            // The InOut cases double t and pick a half, then shift t for the second one. For t =
            // 0.75 this gives 1.5, then 0.5, and -0.5 * (0.5 * -1.5 - 1) = 0.875.
            case Ease.InOutQuad: { t *= 2; if (t < 1) return 0.5 * t * t; t--; return -0.5 * (t * (t - 2) - 1); }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { t -= 1; return t * t * t + 1; }
            case Ease.InOutCubic: { t *= 2; if (t < 1) return 0.5 * t * t * t; t -= 2; return 0.5 * (t * t * t + 2); }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { t -= 1; return -(t * t * t * t - 1); }
            case Ease.InOutQuart: { t *= 2; if (t < 1) return 0.5 * t * t * t * t; t -= 2; return -0.5 * (t * t * t * t - 2); }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { t -= 1; return t * t * t * t * t + 1; }
            case Ease.InOutQuint: { t *= 2; if (t < 1) return 0.5 * t * t * t * t * t; t -= 2; return 0.5 * (t * t * t * t * t + 2); }
            // The power does not reach zero by itself: at t = 0 it is 2^-10, about 0.00098, which
            // is far outside the tolerance. OutExpo has the same gap at t = 1.
            case Ease.InExpo: return t == 0 ? 0 : Math.Pow(2, 10 * (t - 1));
            case Ease.OutExpo: return t == 1 ? 1 : -Math.Pow(2, -10 * t) + 1;
            case Ease.InOutExpo:
                { if (t == 0) return 0; if (t == 1) return 1; t *= 2; if (t < 1) return 0.5 * Math.Pow(2, 10 * (t - 1)); t--; return 0.5 * (-Math.Pow(2, -10 * t) + 2); }
            case Ease.InCirc: return -(Math.Sqrt(1 - t * t) - 1);
            case Ease.OutCirc: { t -= 1; return Math.Sqrt(1 - t * t); }
            case Ease.InOutCirc: { t *= 2; if (t < 1) return -0.5 * (Math.Sqrt(1 - t * t) - 1); t -= 2; return 0.5 * (Math.Sqrt(1 - t * t) + 1); }
            case Ease.InBack: return t * t * ((s + 1) * t - s);
            case Ease.OutBack: { t -= 1; return t * t * ((s + 1) * t + s) + 1; }
            case Ease.InOutBack:
                { double s2 = s * 1.525; t *= 2; if (t < 1) return 0.5 * (t * t * ((s2 + 1) * t - s2)); t -= 2; return 0.5 * (t * t * ((s2 + 1) * t + s2) + 2); }
            case Ease.InElastic:
                { if (t == 0) return 0; if (t == 1) return 1; double p = 0.3, q = p / 4; t -= 1; return -(Math.Pow(2, 10 * t) * Math.Sin((t - q) * (2 * Math.PI) / p)); }
            // The end needs its own return, because at t = 1 the decaying sine still adds about
            // 0.0005. The shift q is a quarter period, which makes the sine -1 at t = 0, so the
            // curve leaves from 0.
            case Ease.OutElastic:
                { if (t == 0) return 0; if (t == 1) return 1; double p = 0.3, q = p / 4; return Math.Pow(2, -10 * t) * Math.Sin((t - q) * (2 * Math.PI) / p) + 1; }
            case Ease.InOutElastic:
                {
                    // The second check compares with 2 because t has been doubled by then.
                    if (t == 0) return 0; t *= 2; if (t == 2) return 1;
                    double p = 0.3 * 1.5, q = p / 4;
                    if (t < 1) { t -= 1; return -0.5 * (Math.Pow(2, 10 * t) * Math.Sin((t - q) * (2 * Math.PI) / p)); }
                    t -= 1; return Math.Pow(2, -10 * t) * Math.Sin((t - q) * (2 * Math.PI) / p) * 0.5 + 1;
                }
            case Ease.OutBounce: return PennerOutBounce(t);
            case Ease.InBounce: return 1 - PennerOutBounce(1 - t);
            case Ease.InOutBounce: return t < 0.5 ? (1 - PennerOutBounce(1 - t * 2)) * 0.5 : PennerOutBounce(t * 2 - 1) * 0.5 + 0.5;
            default: throw new ArgumentOutOfRangeException(nameof(ease));
        }
    }

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own low or high point, that meet
    /// at 1 where one bounce ends and the next begins. For t = 0.5 the second applies: t becomes
    /// -0.04545, and 7.5625 * 0.002066 + 0.75 = 0.765625. The other bounce cases mirror or halve
    /// this one.
    /// </summary>
    private static double PennerOutBounce(double t)
    {
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
        if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
        t -= 2.625 / 2.75; return 7.5625 * t * t + 0.984375;
    }

    // Points on both sides of the in/out halves and at the bounce curve's breaks.
    private static readonly float[] Points = [0f, 0.1f, 0.25f, 0.3f, 0.5f, 0.62f, 0.75f, 0.9f, 0.97f, 1f];

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // A value added to Ease is picked up here without further work, but its test fails on the
        // throw in Penner until a reference case exists.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curve_matches_the_Penner_equation(Ease ease)
    {
        foreach (var t in Points)
            Assert.True(Math.Abs(Easing.Evaluate(ease, t) - Penner(ease, t)) < 2e-5,
                $"{ease}({t}) = {Easing.Evaluate(ease, t)}, Penner gives {Penner(ease, t)}");
    }

    /// <summary>
    /// Uses a tighter tolerance than the comparison above, since a tween that ends off its target
    /// would show as a visible jump.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-6f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-6f);
    }

    /// <summary>
    /// Expected values can be worked out by hand: OutSine at a third is the sine of 30 degrees, and
    /// InExpo at a half is 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Known_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
}
