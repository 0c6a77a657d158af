using Tavra;

namespace Client.Core;

/// <summary>A component without behaviour (scenes carry it).</summary>
public sealed class CGameKit : Component
{
}
