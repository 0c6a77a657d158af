namespace Tavra;

/// <summary>
/// A particle's colour over its life: each channel's curve (over 0..1 of the life) multiplies the start
/// colour's channel; a channel without a curve stays as it started.
/// </summary>
[TemplateData]
public sealed class ParticleColorCurves
{
    public Curve? Red { get; set; }

    public Curve? Green { get; set; }

    public Curve? Blue { get; set; }

    public Curve? Alpha { get; set; }

    /// <summary>The multiplier at <paramref name="lifeFraction"/>.</summary>
    public Color Evaluate(float lifeFraction) => new(
        Red?.Evaluate(lifeFraction) ?? 1, Green?.Evaluate(lifeFraction) ?? 1,
        Blue?.Evaluate(lifeFraction) ?? 1, Alpha?.Evaluate(lifeFraction) ?? 1);

    /// <summary>True when some channel has a curve without keys (which evaluates to 0 and blanks the particles).</summary>
    public bool HasKeylessCurve => Keyless(Red) || Keyless(Green) || Keyless(Blue) || Keyless(Alpha);

    private static bool Keyless(Curve? curve) => curve is not null && curve.Keys.Count == 0;
}
