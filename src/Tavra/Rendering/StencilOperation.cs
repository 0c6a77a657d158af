namespace Tavra;

/// <summary>What a draw does to the stencil buffer where it passes.</summary>
public enum StencilOperation
{
    Keep,
    Zero,
    Replace,
    IncrementSaturate,
    DecrementSaturate,
    Invert,
    IncrementWrap,
    DecrementWrap,
}
