namespace Client.Resources;

/// <summary>What a layer-B source record hands out: the asset itself with a use count, a fresh
/// copy per request, or a copy from a pool of idle copies.</summary>
public enum CounterType
{
    STATIC_COUNTER = 0,
    NEW_OBJECT_COUNTER = 1,
    POOL_COUNTER = 2,
}
