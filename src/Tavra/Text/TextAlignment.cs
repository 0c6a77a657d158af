namespace Tavra;

/// <summary>Where a text sits in its box along the horizontal.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
