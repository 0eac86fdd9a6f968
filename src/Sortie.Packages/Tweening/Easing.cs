/*
 * Turns linear tween progress into eased progress by closed formulas, with no state kept between
 * calls, so the same input gives the same output and calls may come in any order. Evaluate is the
 * single entry: it clamps the progress, then picks the formula by ease type. Each Out curve is its
 * In curve mirrored, 1 - In(1 - t), and each InOut curve switches formula at t = 0.5, where both
 * halves give 0.5, so a change to one half must keep that meeting point.
 */
namespace Sortie.Packages.Tweening;

/// <summary>The easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back, elastic and spring overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Pulls EaseInBack down to about -0.1 near t = 0.42 before it rises.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The InOut halves are scaled by 1/2, which would shrink the overshoot; the larger factor
    /// brings it back to about 0.1.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so one wobble lasts 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(EaseType ease, float t)
    {
        // Beyond 0..1 the circular curves would take the root of a negative number and Spring a
        // fractional power of one, both NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1f - Pow(1f - t, 3);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case EaseType.EaseInQuart: return Pow(t, 4);
            case EaseType.EaseOutQuart: return 1f - Pow(1f - t, 4);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case EaseType.EaseInQuint: return Pow(t, 5);
            case EaseType.EaseOutQuint: return 1f - Pow(1f - t, 5);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone gives 2^-10, about 0.001, at t = 0, hence the exact 0.
            case EaseType.EaseInExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case EaseType.EaseInBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseType.EaseOutBack:
                {
                    float u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }
            case EaseType.EaseInOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f;
            case EaseType.EaseInElastic:
                // The formula misses 0 by about 0.0005 at t = 0, so the ends are returned as they
                // are.
                if (t <= 0f || t >= 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case EaseType.EaseOutElastic:
                if (t <= 0f || t >= 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case EaseType.EaseInOutElastic:
                if (t <= 0f || t >= 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            case EaseType.EaseInBounce: return 1f - OutBounce(1f - t);
            case EaseType.EaseOutBounce: return OutBounce(t);
            case EaseType.EaseInOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case EaseType.Spring:
                // A damped wobble around the end value that settles exactly on it.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            // An undefined ease value moves linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that each peak at 1, since n = d * d: at t = 1/d the first gives n / d² = 1.
    /// Later arcs shift t to their own lowest point and add its height, so t = 0.5 becomes about
    /// -0.045 and yields 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication, which also takes the negative base 2t - 2 of EaseInOutBack; an n of
    /// 0 or less gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
