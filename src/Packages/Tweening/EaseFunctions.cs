/*
 * Turns linear progress into eased progress with pure arithmetic and no stored state. Evaluate
 * answers the two ends itself, then picks a formula by ease, handing the longer curves to the
 * private helpers. Many Out forms are the In form mirrored, 1 - f(1 - t), and the InOut forms join
 * two half-size pieces at t = 0.5. Back and elastic results can leave the 0 to 1 range between the
 * ends, so callers must accept such values.
 */
namespace Packages.Tweening;

/// <summary>The standard easing equations. Every ease maps 0 to 0 and 1 to 1 exactly.</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <param name="overshoot">How far the back eases swing past their ends.</param>
    /// <param name="amplitude">The elastic eases' swing (at least 1).</param>
    /// <param name="period">The elastic eases' period; 0 picks the usual one.</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = DefaultAmplitude, float period = 0f)
    {
        // The ends are answered here because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001, and a tween would not start exactly on its value.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first: t = 0.25 gives 2 * 0.0625 = 0.125, and t = 0.75
            // gives 1 - 0.25 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) * 0.5f;
            // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; the
            // lowest point is about -0.1, near t = 0.42.
            case Ease.InBack: return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
            }
            case Ease.InOutBack:
            {
                // Halving the height of each piece would also halve its swing, so the overshoot is
                // raised first; with the default, s is about 2.59 and the swing stays near 0.1.
                float s = overshoot * 1.525f;
                return t < 0.5f
                    ? (4f * t * t * ((s + 1f) * 2f * t - s)) * 0.5f
                    : (Pow(2f * t - 2f, 2) * ((s + 1f) * (2f * t - 2f) + s) + 2f) * 0.5f;
            }
            case Ease.InElastic: return InElastic(t, amplitude, period > 0f ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, amplitude, period > 0f ? period : 0.3f);
            case Ease.InOutElastic:
            {
                // The fallback period is longer than the 0.3 of the one-sided eases because each
                // half runs through its curve at double speed.
                float p = period > 0f ? period : 0.45f;
                return t < 0.5f ? InElastic(2f * t, amplitude, p) * 0.5f : 1f - InElastic(2f - 2f * t, amplitude, p) * 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // A value outside the enum falls back to linear.
            default: return t;
        }
    }

    /// <summary>
    /// Whole powers by repeated multiplication; n must be at least 1, as any smaller n also returns
    /// v itself.
    /// </summary>
    private static float Pow(float v, int n)
    {
        float r = v;
        for (int i = 1; i < n; i++) r *= v;
        return r;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // Asin is NaN above 1, so an amplitude below 1 is raised to 1 before it is inverted.
        float a = amplitude < 1f ? 1f : amplitude;
        // This phase shift makes the sine equal 1 / a at t = 1, so the curve lands on 1 whatever
        // the amplitude. With amplitude 1 it is a quarter period: 0.075 for a period of 0.3.
        float s = period / TwoPi * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    /// <summary>
    /// Four parabolas with the same curvature, each shifted to its own low point. As n1 is d1
    /// squared, neighbouring pieces meet at height 1. For t = 0.5 the second applies: t becomes
    /// about -0.045, and the result is 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
