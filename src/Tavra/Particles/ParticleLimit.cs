namespace Tavra;

/// <summary>
/// A particle system's velocity limit in one of four modes. Constants are the limit itself; curves give it
/// over the particle's life (0 to 1), times <see cref="Multiplier"/>.
/// </summary>
[TemplateData]
public sealed class ParticleLimit
{
    public LimitMode Mode = LimitMode.Constant;
    public float Constant = 1f;
    public float ConstantMin;
    public float ConstantMax = 1f;
    public Curve? Curve;
    public Curve? CurveMin;
    public Curve? CurveMax;
    public float Multiplier = 1f;

    /// <summary>The limit at a point of a particle's life; <paramref name="pick"/> (0 to 1) chooses between
    /// the two constants or the two curves.</summary>
    public float Evaluate(float life, float pick) => Mode switch
    {
        LimitMode.Constant => Constant,
        LimitMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * pick,
        LimitMode.Curve => (Curve?.Evaluate(life) ?? 0f) * Multiplier,
        _ => ((CurveMin?.Evaluate(life) ?? 0f) * (1f - pick) + (CurveMax?.Evaluate(life) ?? 0f) * pick) * Multiplier,
    };

    /// <summary>The same limit scaled by a factor: constants are multiplied, curves keep their shape and
    /// take the factor into their multiplier.</summary>
    public void Scale(float factor)
    {
        Constant *= factor;
        ConstantMin *= factor;
        ConstantMax *= factor;
        Multiplier *= factor;
    }
}
