namespace Tavra;

/// <summary>How a line's u runs along it: once over the whole line, or one unit of u a world unit (a repeating texture tiles).</summary>
public enum LineTextureMode
{
    Stretch,
    Tile,
}
