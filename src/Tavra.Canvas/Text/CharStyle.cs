namespace Tavra.Canvas;

/// <summary>How one character of a text is drawn, as the markup left it.</summary>
public struct CharStyle
{
    /// <summary>A character of a markup tag: laid out as nothing (a sprite tag's first character is the picture instead).</summary>
    public bool IsTag;
    public Color Color;
    public int Size;
    public bool Bold;
    public bool Italic;
    /// <summary>Index into the text's links, or -1.</summary>
    public int Link;
    /// <summary>The sprite a sprite tag's first character stands for, or -1.</summary>
    public int Sprite;
}
