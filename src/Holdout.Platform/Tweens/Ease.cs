/*
 * Turns linear progress into eased progress, holding no state. Tween passes Evaluate its elapsed
 * share of a pass, or one minus that when running backward, and scales the start-to-target
 * distance by the result. Tween applies the final 0 or 1 without a curve, so a curve missing those
 * ends would make the last step jump.
 */
namespace Holdout.Platform;

/// <summary>The shape of a tween's progress over one pass.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutElastic,
    OutBack,
    OutBounce,
}

/// <summary>Easing curves: each maps progress 0..1 to 0..1 (elastic and back overshoot on the way).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves meet at 0.5 when t is 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutElastic:
                // At 1 the formula gives about 1.0005, so the ends bypass it.
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBack:
                {
                    const float overshoot = 1.70158f;
                    // u runs from -1 to 0; the result peaks near 1.1 around t = 0.58.
                    var u = t - 1f;
                    return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
                }
            case Ease.OutBounce: return OutBounce(t);
            // Linear and undefined values land here.
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // k equals d * d, so the first arc reaches 1 at t = 1 / d.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return k * t * t;
        }
        if (t < 2f / d)
        {
            // Centred, t spans ±0.5 / d, so both edges give 0.25 + 0.75 = 1 and the arcs join.
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        // At t = 1 this leaves 0.125 / d, giving 0.015625 + 0.984375 = 1.
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
