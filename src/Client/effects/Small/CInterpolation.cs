using Tavra;

namespace Client.Effects;

/// <summary>A name some effect assets carry; it does nothing.</summary>
public sealed class CInterpolation : Component
{
}
