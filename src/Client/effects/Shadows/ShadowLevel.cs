namespace Client.Effects;

/// <summary>Real-time shadows off or on.</summary>
public enum ShadowLevel
{
    SHADOW_CLOSE = 0,
    SHADOW_OPEN = 1,
}
