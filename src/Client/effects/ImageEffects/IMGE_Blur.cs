using Tavra;

namespace Client.Effects;

/// <summary>A marker kept for scenes that carry it: it draws nothing and does nothing.</summary>
public sealed class IMGE_Blur : Component
{
}
