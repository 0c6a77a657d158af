namespace Tavra;

/// <summary>
/// A setting of a particle spray that may vary: one constant, a random value between two constants, a
/// curve over a particle's life, or a random value between two curves (the curves scaled by
/// <see cref="Multiplier"/>). Made by the static makers; the mode says which fields count.
/// </summary>
[TemplateData]
public sealed class SprayValue
{
    public SprayValueMode Mode { get; set; }

    /// <summary>The lower constant (two constants), unused for one constant.</summary>
    public float ConstantMin { get; set; }

    /// <summary>The constant, or the upper of two constants.</summary>
    public float ConstantMax { get; set; }

    /// <summary>The curve, or the upper of two curves.</summary>
    public Curve? CurveMax { get; set; }

    /// <summary>The lower of two curves.</summary>
    public Curve? CurveMin { get; set; }

    public float Multiplier { get; set; } = 1;

    public static SprayValue Constant(float value) => new() { Mode = SprayValueMode.Constant, ConstantMin = value, ConstantMax = value };

    public static SprayValue TwoConstants(float min, float max) => new() { Mode = SprayValueMode.TwoConstants, ConstantMin = min, ConstantMax = max };

    public static SprayValue FromCurve(Curve curve, float multiplier = 1) => new() { Mode = SprayValueMode.Curve, CurveMax = curve, Multiplier = multiplier };

    public static SprayValue TwoCurves(Curve min, Curve max, float multiplier = 1) => new() { Mode = SprayValueMode.TwoCurves, CurveMin = min, CurveMax = max, Multiplier = multiplier };

    /// <summary>The value at <paramref name="lifeFraction"/> (0..1 of a particle's life) and <paramref name="lerp"/> (0..1 between the two bounds).</summary>
    public float Evaluate(float lifeFraction, float lerp = 1) => Mode switch
    {
        SprayValueMode.Constant => ConstantMax,
        SprayValueMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * lerp,
        SprayValueMode.Curve => (CurveMax?.Evaluate(lifeFraction) ?? 0) * Multiplier,
        _ => ((CurveMin?.Evaluate(lifeFraction) ?? 0) + ((CurveMax?.Evaluate(lifeFraction) ?? 0) - (CurveMin?.Evaluate(lifeFraction) ?? 0)) * lerp) * Multiplier,
    };

    /// <summary>
    /// The same mode with every constant scaled by <paramref name="factor"/> (a size change); a curve mode
    /// keeps its curves and multiplier as they are.
    /// </summary>
    public SprayValue Scaled(float factor) => Mode is SprayValueMode.Constant or SprayValueMode.TwoConstants
        ? new SprayValue { Mode = Mode, ConstantMin = ConstantMin * factor, ConstantMax = ConstantMax * factor, Multiplier = Multiplier }
        : new SprayValue { Mode = Mode, CurveMin = CurveMin, CurveMax = CurveMax, Multiplier = Multiplier };
}
