/*
 * Maps linear progress to eased progress with pure functions that share no state. Evaluate clamps
 * its input, then a switch picks the formula for the given Ease. Out curves are their In curve
 * turned round, 1 - in(1 - t); InOut curves run an In-style half and then an Out-style half that
 * meet at 0.5. The bounce cases all build on OutBounce, which relies on the clamp done in
 * Evaluate.
 */
namespace Spherefront.Engine.Motion;

/// <summary>The easing functions: progress in [0, 1] to eased progress (0 at 0 and 1 at 1; Back and Elastic overshoot).</summary>
public static class Easing
{
    /// <summary>
    /// Sets the overshoot depth: OutBack peaks at about 1.1, near t = 0.58.
    /// </summary>
    const float BACK = 1.70158f;
    /// <summary>
    /// Each InOut half is drawn at half height, so the larger factor is needed to keep the
    /// overshoot near 0.1.
    /// </summary>
    const float BACK_IN_OUT = BACK * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // The exact comparisons with 0 and 1 and the square roots below depend on this range; NaN
        // passes through.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half uses 2(1 - t): t = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power alone would give 2^-10, about 0.001, at t = 0, so the start is returned
            // exactly.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (BACK + 1f) * t * t * t - BACK * t * t;
            case Ease.OutBack: return 1f + (BACK + 1f) * Pow(t - 1f, 3) + BACK * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BACK_IN_OUT + 1f) * 2f * t - BACK_IN_OUT) / 2f
                    : (Sq(2f * t - 2f) * ((BACK_IN_OUT + 1f) * (2f * t - 2f) + BACK_IN_OUT) + 2f) / 2f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                // One swing lasts 4.5 / 20 = 0.225 of the progress; at t = 0.5 the sine is -1, so
                // both halves give 0.5.
                float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    static float Sq(float x) => x * x;

    /// <summary>
    /// Plain multiplication keeps the sign of a negative base, which OutBack needs when it cubes t
    /// - 1.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    static float OutBounce(float t)
    {
        // N1 is D1 squared, so the first arc reaches exactly 1 at t = 1 / D1.
        const float N1 = 7.5625f, D1 = 2.75f;
        if (t < 1f / D1) return N1 * t * t;
        // Shifting t to the arc's middle makes the arc dip to 0.75 there and return to 1 at both
        // edges, since N1 * (0.5 / D1)^2 = 0.25.
        if (t < 2f / D1) { t -= 1.5f / D1; return N1 * t * t + 0.75f; }
        if (t < 2.5f / D1) { t -= 2.25f / D1; return N1 * t * t + 0.9375f; }
        t -= 2.625f / D1;
        return N1 * t * t + 0.984375f;
    }
}
