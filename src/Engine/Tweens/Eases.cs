/*
 * Turns ease names into enum values and computes the eased fraction for a given progress. TryParse
 * serves text input, while Evaluate answers the two ends itself and picks one closed formula for
 * everything between. The three bounce cases all go through OutBounce, mirrored or halved as
 * needed. No state is kept, so a result depends only on the arguments. Back and elastic eases
 * leave 0..1 on the way, so callers must cope with fractions outside that range.
 */
namespace MosaicCrew.Engine.Tweens;

/// <summary>Evaluates an ease at a fraction of its span. Every ease maps 0 to 0 and 1 to 1 exactly.</summary>
public static class Eases
{
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far the back eases overshoot: OutBack peaks near 1.1, about 10% past the end.
    /// </summary>
    const float BackS = 1.70158f;
    /// <summary>
    /// InOutBack halves each half's output, so it needs a larger constant to keep the overshoot at
    /// about 10%.
    /// </summary>
    const float BackS2 = BackS * 1.525f;
    const float HalfPi = MathF.PI / 2f;

    public static bool TryParse(string? name, out Ease ease)
    {
        // Assigned before any check, so a null, blank or unknown name still leaves a usable ease
        // beside the false result.
        ease = Default;
        var trimmed = name?.Trim();
        // Names only: a number would silently pick whichever ease sits at that position.
        if (string.IsNullOrEmpty(trimmed) || !char.IsLetter(trimmed[0])) return false;
        // Case is ignored, so "outquad" gives OutQuad.
        if (Enum.TryParse(trimmed, true, out Ease parsed) && Enum.IsDefined(parsed)) { ease = parsed; return true; }
        return false;
    }

    public static float Evaluate(Ease ease, float t)
    {
        // Formulas such as InExpo only come near their ends (2^-10, about 0.001, at 0), so both
        // ends are returned outright.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half mirrors the first around the midpoint: 0.25 gives 0.125, 0.75 gives
            // 0.875, and both meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Quart(1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Quart(1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f);
            case Ease.InBack: return t * t * ((BackS + 1f) * t - BackS);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackS + 1f) * u + BackS) + 1f; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 0.5f * (Square(2f * t) * ((BackS2 + 1f) * 2f * t - BackS2))
                    : 0.5f * (Square(2f * t - 2f) * ((BackS2 + 1f) * (2f * t - 2f) + BackS2) + 2f);
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)
                    : 0.5f * MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a whole bounce at half height; at 0.25 this is 0.5 * (1 -
            // OutBounce(0.5)) = 0.5 * (1 - 0.765625), about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            // A value outside the enum gets the OutQuad formula, in line with Default.
            default: return t * (2f - t);
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;
    static float Quart(float x) => x * x * x * x;

    static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 exactly at 1/d. The later arcs dip to 0.75,
        // 0.9375 and 0.984375 and touch 1 where they join, at 2/d, 2.5/d and 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
