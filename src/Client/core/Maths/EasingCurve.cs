namespace Client.Core;

/// <summary>
/// Easing curves on floats. Every curve but <see cref="punch"/> maps (start, end, value) to
/// start + (end - start) × f(value); data names the curve by a key, see <see cref="GetValue"/>.
/// Only <see cref="linear"/> and <see cref="spring"/> clamp the value; the others extrapolate.
/// </summary>
public static class EasingCurve
{
    // Single-precision constants, so that eased positions match the ones recorded in cut-scenes.
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootPlusOne = 2.70158f;
    private const float BackInOut = 2.5949094f;        // 1.70158 × 1.525
    private const float BackInOutPlusOne = 3.5949094f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticQuarter = 0.075f;
    private const float TwoPi = 6.2831855f;
    private const float Pi = 3.1415927f;
    private const float HalfPi = 1.5707964f;

    /// <summary>The curve of <paramref name="key"/> applied to start, end and value.</summary>
    public static float GetValue(string? key, float start, float end, float value) =>
        Find(key)(start, end, value);

    /// <summary>
    /// The curve a key names. Keys are exact and case-sensitive; the elastic keys are spelled
    /// "...Elastio" as the data writes them. "easeInQuart" and "easeInExpo" select the in-out curves,
    /// which is what existing records were made against. Anything else gives <see cref="linear"/>.
    /// A string switch compiles to a hash jump and one comparison, and method-group delegates of
    /// static methods are cached, so a lookup allocates nothing.
    /// </summary>
    internal static Func<float, float, float, float> Find(string? key) => key switch
    {
        "easeInQuad" => easeInQuad,
        "easeOutQuad" => easeOutQuad,
        "easeInOutQuad" => easeInOutQuad,
        "easeInCubic" => easeInCubic,
        "easeOutCubic" => easeOutCubic,
        "easeInOutCubic" => easeInOutCubic,
        "easeInQuart" => easeInOutQuart,
        "easeOutQuart" => easeOutQuart,
        "easeInOutQuart" => easeInOutQuart,
        "easeInQuint" => easeInQuint,
        "easeOutQuint" => easeOutQuint,
        "easeInOutQuint" => easeInOutQuint,
        "easeInExpo" => easeInOutExpo,
        "easeOutExpo" => easeOutExpo,
        "easeInOutExpo" => easeInOutExpo,
        "easeInCirc" => easeInCirc,
        "easeOutCirc" => easeOutCirc,
        "easeInOutCirc" => easeInOutCirc,
        "easeInSine" => easeInSine,
        "easeOutSine" => easeOutSine,
        "easeInOutSine" => easeInOutSine,
        "easeInBack" => easeInBack,
        "easeOutBack" => easeOutBack,
        "easeInOutBack" => easeInOutBack,
        "easeInElastio" => easeInElastic,
        "easeOutElastio" => easeOutElastic,
        "easeInOutElastio" => easeInOutElastic,
        "easeInBounce" => easeInBounce,
        "easeOutBounce" => easeOutBounce,
        "easeInOutBounce" => easeInOutBounce,
        _ => linear,
    };

    public static float linear(float start, float end, float value) =>
        start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>Angles in degrees, the short way round; the result is not wrapped into [0, 360).</summary>
    public static float clerp(float start, float end, float value)
    {
        float diff = end - start;
        if (diff < -180f) return start + (360f - start + end) * value;
        if (diff > 180f) return start - (360f - end + start) * value;
        return start + diff * value;
    }

    public static float spring(float start, float end, float value)
    {
        float v = Math.Clamp(value, 0f, 1f);
        float f = (Sin(v * Pi * (0.2f + 2.5f * v * v * v)) * Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * f;
    }

    public static float easeInQuad(float start, float end, float value)
    {
        float d = end - start;
        return d * value * value + start;
    }

    public static float easeOutQuad(float start, float end, float value)
    {
        float d = end - start;
        return -d * value * (value - 2f) + start;
    }

    public static float easeInOutQuad(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * w * w + start;
        float u = w - 1f;
        return -d / 2f * (u * (u - 2f) - 1f) + start;
    }

    public static float easeInCubic(float start, float end, float value)
    {
        float d = end - start;
        return d * value * value * value + start;
    }

    public static float easeOutCubic(float start, float end, float value)
    {
        float d = end - start;
        float u = value - 1f;
        return d * (u * u * u + 1f) + start;
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * w * w * w + start;
        float u = w - 2f;
        return d / 2f * (u * u * u + 2f) + start;
    }

    public static float easeInQuart(float start, float end, float value)
    {
        float d = end - start;
        return d * value * value * value * value + start;
    }

    public static float easeOutQuart(float start, float end, float value)
    {
        float d = end - start;
        float u = value - 1f;
        return -d * (u * u * u * u - 1f) + start;
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * w * w * w * w + start;
        float u = w - 2f;
        return -d / 2f * (u * u * u * u - 2f) + start;
    }

    public static float easeInQuint(float start, float end, float value)
    {
        float d = end - start;
        return d * value * value * value * value * value + start;
    }

    public static float easeOutQuint(float start, float end, float value)
    {
        float d = end - start;
        float u = value - 1f;
        return d * (u * u * u * u * u + 1f) + start;
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * w * w * w * w * w + start;
        float u = w - 2f;
        return d / 2f * (u * u * u * u * u + 2f) + start;
    }

    public static float easeInExpo(float start, float end, float value)
    {
        float d = end - start;
        return d * Pow(2f, 10f * (value - 1f)) + start;
    }

    public static float easeOutExpo(float start, float end, float value)
    {
        float d = end - start;
        return d * (1f - Pow(2f, -10f * value)) + start;
    }

    public static float easeInOutExpo(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * Pow(2f, 10f * (w - 1f)) + start;
        return d / 2f * (2f - Pow(2f, -10f * (w - 1f))) + start;
    }

    public static float easeInCirc(float start, float end, float value)
    {
        float d = end - start;
        return -d * (Sqrt(1f - value * value) - 1f) + start;
    }

    public static float easeOutCirc(float start, float end, float value)
    {
        float d = end - start;
        float u = value - 1f;
        return d * Sqrt(1f - u * u) + start;
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return -d / 2f * (Sqrt(1f - w * w) - 1f) + start;
        float u = w - 2f;
        return d / 2f * (Sqrt(1f - u * u) + 1f) + start;
    }

    public static float easeInSine(float start, float end, float value)
    {
        float d = end - start;
        return d - d * Cos(value * HalfPi) + start;
    }

    public static float easeOutSine(float start, float end, float value)
    {
        float d = end - start;
        return d * Sin(value * HalfPi) + start;
    }

    public static float easeInOutSine(float start, float end, float value)
    {
        float d = end - start;
        return -d / 2f * (Cos(Pi * value) - 1f) + start;
    }

    public static float easeInBack(float start, float end, float value)
    {
        float d = end - start;
        return d * value * value * (BackOvershootPlusOne * value - BackOvershoot) + start;
    }

    public static float easeOutBack(float start, float end, float value)
    {
        float d = end - start;
        float u = value - 1f;
        return d * (u * u * (BackOvershootPlusOne * u + BackOvershoot) + 1f) + start;
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        float d = end - start;
        float w = value * 2f;
        if (w < 1f) return d / 2f * (w * w * (BackInOutPlusOne * w - BackInOut)) + start;
        float u = w - 2f;
        return d / 2f * (u * u * (BackInOutPlusOne * u + BackInOut) + 2f) + start;
    }

    public static float easeInElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0f) return start;
        if (value == 1f) return start + d;
        float u = value - 1f;
        return start - d * Pow(2f, 10f * u) * ElasticSin(u);
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0f) return start;
        if (value == 1f) return start + d;
        return start + d + d * Pow(2f, -10f * value) * ElasticSin(value);
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        float d = end - start;
        if (value == 0f) return start;
        float w = value * 2f;
        if (w == 2f) return start + d;
        float u = w - 1f;
        if (w < 1f) return start - 0.5f * d * Pow(2f, 10f * u) * ElasticSin(u);
        return start + d + 0.5f * d * Pow(2f, -10f * u) * ElasticSin(u);
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        float d = end - start;
        float v = value;
        if (v < 1f / 2.75f) return d * (7.5625f * v * v) + start;
        if (v < 2f / 2.75f)
        {
            float u = v - 1.5f / 2.75f;
            return d * (7.5625f * u * u + 0.75f) + start;
        }
        if (v < 2.5 / 2.75) // compared in double precision, as recorded motion expects
        {
            float u = v - 2.25f / 2.75f;
            return d * (7.5625f * u * u + 0.9375f) + start;
        }
        float w = v - 2.625f / 2.75f;
        return d * (7.5625f * w * w + 0.984375f) + start;
    }

    public static float easeInBounce(float start, float end, float value)
    {
        float d = end - start;
        return d - easeOutBounce(0f, d, 1f - value) + start;
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        float d = end - start;
        if (value < 0.5f) return 0.5f * (d - easeOutBounce(0f, d, 1f - value * 2f)) + start;
        return 0.5f * easeOutBounce(0f, d, value * 2f - 1f) + 0.5f * d + start;
    }

    /// <summary>A decaying oscillation around 0; 0 at exactly 0 and at exactly 1.</summary>
    public static float punch(float amplitude, float value)
    {
        if (value == 0f || value == 1f) return 0f;
        return amplitude * Pow(2f, -10f * value) * Sin(value * TwoPi / ElasticPeriod);
    }

    private static float ElasticSin(float u) => Sin((u - ElasticQuarter) * TwoPi / ElasticPeriod);

    private static float Pow(float x, float y) => (float)Math.Pow(x, y);
    private static float Sin(float x) => (float)Math.Sin(x);
    private static float Cos(float x) => (float)Math.Cos(x);
    private static float Sqrt(float x) => (float)Math.Sqrt(x);
}
