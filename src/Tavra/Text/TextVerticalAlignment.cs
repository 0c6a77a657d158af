namespace Tavra;

/// <summary>Where a block of text sits in its box along the vertical.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
