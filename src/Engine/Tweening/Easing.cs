/*
 * Turns a tween's time fraction into eased progress through pure formulas chosen by an enum value.
 * Tween calls Evaluate each time it applies a value and hands the result to its Apply, so 0 means
 * the start value and 1 the end value. Range samples the same Evaluate to find how far a curve
 * strays outside 0..1, which Tween.Reach uses to work out how far a value can go. The only state
 * kept is Range's cache, filled the first time each curve is asked for.
 */
namespace Quillbrook.Engine.Tweening;

/// How a tween's progress is shaped over time. In starts slow, Out ends slow, InOut does both.
public enum Ease
{
    /// <summary>
    /// The numeric values index the cache in Easing, so they must run from 0 without gaps.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// The classic Penner curves. Input is the time fraction 0..1 (clamped); Back and Elastic
/// overshoot outside 0..1 in between, but every curve gives exactly 0 at 0 and 1 at 1, so a
/// finished tween lands exactly on its end value.
public static class Easing
{
    const float Back = 1.70158f;
    const float BackInOut = Back * 1.525f;
    const float HalfPi = MathF.PI / 2f;
    const float ElasticStep = 2f * MathF.PI / 3f;
    const float ElasticInOutStep = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The InOut curves join two half-size curves at 0.5. At t = 0.75 the second half gives
            // 1 - 0.5 * 0.5 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;

            // The formula never reaches 0: just above t = 0 it gives about 2^-10, or 0.001. The
            // early returns above make the ends exact, for OutExpo near 1 as well.
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;

            // The subtracted square outweighs the cube early on, so the curve dips to about -0.1
            // near t = 0.42 before it rises.
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow(t - 1f, 3) + Back * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? 4f * t * t * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) / 2f;

            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            // At t = 0.5 the sine is -1 and the power is 1, so both halves meet at 0.5.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutStep) / 2f + 1f;

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

            // A value outside the enum runs linearly, which matches the (0, 1) that Range reports
            // for it.
            default: return t;
        }
    }

    static readonly (float low, float high)?[] _ranges = new (float, float)?[Enum.GetValues<Ease>().Length];

    /// The lowest and highest values the curve takes over 0..1 (below 0 and above 1 for the ones
    /// that overshoot), sampled finely enough for sizing what a tween can reach.
    public static (float low, float high) Range(Ease ease)
    {
        // The unsigned cast turns a negative value into a huge one, so a single comparison rejects
        // both sides.
        var i = (int)ease;
        if ((uint)i >= (uint)_ranges.Length) return (0f, 1f);
        if (_ranges[i] is { } known) return known;
        // Starting from 0 and 1 covers both ends of the curve, so the loop samples only the points
        // between them.
        float low = 0f, high = 1f;
        const int SAMPLES = 512;
        for (var k = 1; k < SAMPLES; k++)
        {
            var v = Evaluate(ease, k / (float)SAMPLES);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        _ranges[i] = (low, high);
        return (low, high);
    }

    /// <summary>
    /// Four parabola pieces that each reach 1 where they meet, with dips to 0.75, 0.9375 and
    /// 0.984375 between. For t = 0.5 the second piece applies: t becomes about -0.045 and the
    /// result is 0.765625.
    /// </summary>
    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Whole powers by repeated multiplication, which keeps the sign of a negative x for odd n, as
    /// OutBack needs; n must be at least 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }
}
