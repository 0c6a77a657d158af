namespace Tavra;

/// <summary>How a particle setting's value is given: one constant, a random pick between two constants, a
/// curve over the particle's life, or a random pick between two curves.</summary>
public enum LimitMode
{
    Constant,
    TwoConstants,
    Curve,
    TwoCurves,
}
