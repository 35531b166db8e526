/*
 * Turns linear progress into eased progress through one switch over the curve names, which JSON
 * stores as strings. Evaluate settles both ends first, so the formulas handle only what lies
 * between. In-out curves split at 0.5, with the in shape squeezed into the first half and the out
 * shape into the second. The bounce curves all derive from the private OutBounce.
 */
using System.Text.Json.Serialization;

namespace Gatefall.Platform.Tweening;

/// <summary>Easing curves for tweens and animation keyframes. <see cref="Unset"/> means the tween system's default
/// (<see cref="TweenSystem.DefaultEase"/>, an ease-out quad unless changed).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<Ease>))]
public enum Ease
{
    /// <summary>
    /// Evaluate draws this as OutQuad without reading the tween system's default, so a caller that
    /// wants a changed default must substitute it first.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing formulas: map a fraction of elapsed time in [0, 1] to a fraction of the change
/// (back and elastic curves leave [0, 1] on the way; every curve maps 0 to 0 and 1 to 1).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    private const float C3 = C1 + 1f;
    /// <summary>
    /// Gives the elastic sine a period of 0.3 of the tween; C5 gives the in-out form 0.225.
    /// </summary>
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // The elastic formulas miss their ends slightly (InElastic gives about -0.0005 at 0), so
        // exact ends depend on these two checks.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1f + C3 * Cube(t - 1f) + C1 * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (Sq(2f * t - 2f) * ((C2 + 1f) * (2f * t - 2f) + C2) + 2f) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;
            // The out curve turned around in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        // Four parabolas with n1 = d1 * d1, so the first reaches 1 at t = 1/d1. Each later one is
        // shifted to its own low point: t = 0.5 falls in the second, becomes about -0.045 and
        // gives about 0.766.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
