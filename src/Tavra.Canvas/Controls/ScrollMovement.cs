namespace Tavra.Canvas;

/// <summary>What a scroll view's content does at the ends of its range.</summary>
public enum ScrollMovement
{
    /// <summary>Moves freely.</summary>
    Unrestricted,

    /// <summary>May be pulled past the ends (less the further it goes) and springs back.</summary>
    Elastic,

    /// <summary>Stops at the ends.</summary>
    Clamped,
}
