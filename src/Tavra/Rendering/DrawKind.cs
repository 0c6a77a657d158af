namespace Tavra;

/// <summary>What one draw command draws.</summary>
public enum DrawKind
{
    Quad,
    Text,
}
