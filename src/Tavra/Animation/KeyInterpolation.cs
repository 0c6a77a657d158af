namespace Tavra;

/// <summary>How a curve moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Straight between keys (rotations along the shorter arc).</summary>
    Linear,

    /// <summary>Cubic Hermite between keys, each key carrying an in-tangent and an out-tangent.</summary>
    Cubic,
}
