namespace Tavra;

/// <summary>
/// A material's stencil test: where <see cref="Compare"/> of <see cref="Reference"/> (masked by
/// <see cref="ReadMask"/>) against the buffer passes, the draw lands and <see cref="Pass"/> is applied.
/// Off (<see cref="Enabled"/> false) by default. A draw inside a stencil clip region uses the region's test instead.
/// </summary>
public readonly record struct StencilState(
    bool Enabled,
    byte Reference = 0,
    CompareFunction Compare = CompareFunction.Always,
    StencilOperation Pass = StencilOperation.Keep,
    StencilOperation Fail = StencilOperation.Keep,
    StencilOperation DepthFail = StencilOperation.Keep,
    byte ReadMask = 255,
    byte WriteMask = 255)
{
    public static StencilState Off => default;
}
