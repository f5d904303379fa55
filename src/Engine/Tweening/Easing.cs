/*
 * Maps linear progress to eased progress with stateless arithmetic, so calls need no order.
 * Evaluate settles the two ends first and then picks a formula by curve, which may therefore
 * assume a progress strictly between 0 and 1. In-out curves run a squeezed in-curve up to 0.5 and
 * a mirrored out-curve after it, meeting at 0.5. The bounce curves share one piecewise helper.
 */
namespace Engine.Tweening;

/// <summary>The easing curves of a tween: linear and the classic Penner curves, each in, out and in-out.</summary>
public enum Ease
{
    /// <summary>
    /// Has no case in Evaluate and is handled by its default branch. As the zero value it is also
    /// what an unset Ease field means.
    /// </summary>
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>Evaluates the easing curves. Every curve gives exactly 0 at t = 0 and exactly 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves (about 10 % past the target).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// One more than the overshoot, so that the cubic minus the square term comes to 1 at t = 1.
    /// </summary>
    private const float BackC3 = BackOvershoot + 1f;
    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// One wave per 3 units of 10t, so a period of 0.3 in t.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    /// <summary>
    /// One wave per 4.5 units of 20t, so a period of 0.225 in t.
    /// </summary>
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// The square of BounceD1, which makes the first arc reach 1 at t = 1 / 2.75.
    /// </summary>
    private const float BounceN1 = 7.5625f;
    private const float BounceD1 = 2.75f;

    /// <summary>
    /// The eased progress for the linear progress <paramref name="pT"/>, clamped to [0, 1] (NaN counts as 0).
    /// Back and Elastic overshoot, so the result may leave [0, 1] between the ends. An unknown curve is linear.
    /// </summary>
    public static float Evaluate(Ease pEase, float pT)
    {
        // Negated so that NaN, for which every comparison is false, also returns 0.
        if (!(pT > 0f)) return 0f;
        // Needed for exact ends: OutExpo's formula, for one, gives 1 - 2^-10, about 0.999, at t =
        // 1.
        if (pT >= 1f) return 1f;
        switch (pEase)
        {
            case Ease.InQuad: return pT * pT;
            case Ease.OutQuad: return 1f - (1f - pT) * (1f - pT);
            // At 0.25 the first half gives 0.125; at 0.75 the second gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return pT < 0.5f ? 2f * pT * pT : 1f - Pow2(-2f * pT + 2f) / 2f;

            case Ease.InCubic: return pT * pT * pT;
            case Ease.OutCubic: return 1f - Pow3(1f - pT);
            case Ease.InOutCubic: return pT < 0.5f ? 4f * pT * pT * pT : 1f - Pow3(-2f * pT + 2f) / 2f;

            case Ease.InQuart: return Pow2(pT * pT);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - pT));
            case Ease.InOutQuart: return pT < 0.5f ? 8f * Pow2(pT * pT) : 1f - Pow2(Pow2(-2f * pT + 2f)) / 2f;

            case Ease.InQuint: return Pow2(pT * pT) * pT;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - pT)) * (1f - pT);
            case Ease.InOutQuint: return pT < 0.5f ? 16f * Pow2(pT * pT) * pT : 1f - Pow2(Pow2(-2f * pT + 2f)) * (-2f * pT + 2f) / 2f;

            case Ease.InSine: return 1f - MathF.Cos(pT * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(pT * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * pT) - 1f) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * pT - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * pT);
            case Ease.InOutExpo:
                return pT < 0.5f ? MathF.Pow(2f, 20f * pT - 10f) / 2f : (2f - MathF.Pow(2f, -20f * pT + 10f)) / 2f;

            // Progress below 1 keeps the value under the root from going negative.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - pT * pT);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(pT - 1f));
            case Ease.InOutCirc:
                return pT < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * pT))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * pT + 2f)) + 1f) / 2f;

            // Dips below 0 first: at t = 0.5 it is about 0.338 - 0.425 = -0.088.
            case Ease.InBack: return BackC3 * pT * pT * pT - BackOvershoot * pT * pT;
            case Ease.OutBack: return 1f + BackC3 * Pow3(pT - 1f) + BackOvershoot * Pow2(pT - 1f);
            case Ease.InOutBack:
                return pT < 0.5f
                    ? Pow2(2f * pT) * ((BackInOut + 1f) * 2f * pT - BackInOut) / 2f
                    : (Pow2(2f * pT - 2f) * ((BackInOut + 1f) * (pT * 2f - 2f) + BackInOut) + 2f) / 2f;

            case Ease.InElastic: return -MathF.Pow(2f, 10f * pT - 10f) * MathF.Sin((pT * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * pT) * MathF.Sin((pT * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                // At t = 0.5 the sine's angle is -1.125 * ElasticC5, a quarter turn back, so both
                // halves give 0.5.
                return pT < 0.5f
                    ? -(MathF.Pow(2f, 20f * pT - 10f) * MathF.Sin((20f * pT - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * pT + 10f) * MathF.Sin((20f * pT - 11.125f) * ElasticC5) / 2f + 1f;

            case Ease.InBounce: return 1f - OutBounce(1f - pT);
            case Ease.OutBounce: return OutBounce(pT);
            // At t = 0.25 this is (1 - OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
            case Ease.InOutBounce: return pT < 0.5f ? (1f - OutBounce(1f - 2f * pT)) / 2f : (1f + OutBounce(2f * pT - 1f)) / 2f;

            default: return pT;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, split at 1, 2 and 2.5 over 2.75. Each later one is
    /// shifted to its own lowest point and raised so that it touches 1 at its borders, which keeps
    /// the curve continuous.
    /// </summary>
    private static float OutBounce(float pT)
    {
        if (pT < 1f / BounceD1) return BounceN1 * pT * pT;
        if (pT < 2f / BounceD1)
        {
            // Centres the arc on its low point: t = 0.5 becomes about -0.045, giving 0.015625 +
            // 0.75 = 0.765625.
            pT -= 1.5f / BounceD1;
            return BounceN1 * pT * pT + 0.75f;
        }
        if (pT < 2.5f / BounceD1)
        {
            pT -= 2.25f / BounceD1;
            return BounceN1 * pT * pT + 0.9375f;
        }
        // The last arc ends at t = 1, 0.125 / 2.75 past its low point: 0.015625 + 0.984375 = 1.
        pT -= 2.625f / BounceD1;
        return BounceN1 * pT * pT + 0.984375f;
    }

    private static float Pow2(float pX) => pX * pX;
    private static float Pow3(float pX) => pX * pX * pX;
}
