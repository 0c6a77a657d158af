namespace Tavra.Widgets;

/// <summary>Something with an alpha that an alpha tween may fade besides the toolkit's own rectangles (a client's group fade).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
