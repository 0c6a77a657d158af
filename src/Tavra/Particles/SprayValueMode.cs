namespace Tavra;

/// <summary>How a particle spray setting gives its value.</summary>
public enum SprayValueMode
{
    Constant,
    TwoConstants,
    Curve,
    TwoCurves,
}
