using Client.Core;

namespace Client.Effects;

/// <summary>A deferred create: the node (name, place, rotation, the size asked for), its delay and callback.</summary>
public sealed class EfxOrder
{
    public EfxListNode node;
    public float delay;
    public float buf_delay;
    public EVENT_ELEMENT? callback;
}
