/*
 * Maps a tween's linear progress to eased progress with closed formulas and no stored state.
 * Tween.EaseValue calls Evaluate when the tween has neither a custom function nor a curve.
 * Evaluate settles both ends first, then picks the formula by enum value, with Pow and OutBounce
 * as helpers. The InOut formulas switch at t = 0.5, where both halves must give 0.5 or the motion
 * would jump.
 */
namespace Rondo.Engine;

/// <summary>
/// The shape of a tween's progress over time. "In" eases start slowly, "Out" eases end slowly,
/// "InOut" eases do both. Back overshoots, Bounce bounces at the end, Elastic springs.
/// The default ease of a new tween is <see cref="Tween.DefaultEase"/> (OutQuad).
/// </summary>
public enum Ease
{
    /// <summary>
    /// Value 0, so default(Ease) is Linear and not Tween.DefaultEase.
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
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
    InOutElastic,
}

/// <summary>The ease functions: progress 0..1 in, eased progress out (0 at 0 and 1 at 1 for every ease).</summary>
public static class Eases
{
    /// <summary>How far Back eases overshoot by default.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float Pi = MathF.PI;

    /// <summary>
    /// Only the Back cases read overshoot. Back and Elastic results can leave 0..1, so callers must
    /// accept values outside that range.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The exact ends matter for Expo: its formula would give 2^-10, about 0.001, at t = 0.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // At t = 0.75 the second half gives 1 - 0.5² / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * Pi / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * Pi / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(Pi * t) - 1f) / 2f;
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InBack:
                // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default.
                return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0; at t = 0.5 the default overshoot gives about 1.088, already
                // past the end value.
                float u = t - 1f;
                return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
            }

            case Ease.InOutBack:
            {
                float c = overshoot * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                    : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
            }

            case Ease.InBounce:
                // In is Out turned round in both time and value, so the two stay symmetric.
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * Pi / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * Pi / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                // One swing takes 4.5 / 20 = 0.225 of the progress; at t = 0.5 the sine is -1, so
                // both halves give 0.5.
                const float c = 2f * Pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
            }

            // A value outside the enum plays as Linear instead of throwing.
            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas with the same steepness, joined where each reaches 1. Expects t in 0..1,
    /// which Evaluate's end checks ensure.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Measures t from the middle of this arc: the edges lie 0.5 / d away, adding 0.25 to
            // 0.75 to reach 1.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Plain multiplication keeps the sign of a negative x for odd n; n of 0 or less gives 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++)
        {
            r *= x;
        }

        return r;
    }
}
