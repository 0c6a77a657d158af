namespace Tavra.Canvas;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From one side to the other (the origin 0 is the left, 1 the right).</summary>
    Horizontal,

    /// <summary>From the bottom up (origin 0) or the top down (origin 1).</summary>
    Vertical,

    /// <summary>A sweep around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}
