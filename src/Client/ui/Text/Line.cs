namespace Client.UI;

/// <summary>
/// The triangle-stream vertices of one laid-out text line: six a character quad, from the line's first
/// character on. Fixed once made.
/// </summary>
public readonly struct Line
{
    private readonly int _intStartVertexIndex;
    private readonly int _intEndVertexIndex;
    private readonly int _intCharCount;

    /// <param name="start">The stream index of the line's first vertex.</param>
    /// <param name="length">The line's characters (quads).</param>
    public Line(int start, int length)
    {
        _intStartVertexIndex = start;
        _intEndVertexIndex = start + 6 * length - 1;
        _intCharCount = length;
    }

    public int IntStartVertexIndex => _intStartVertexIndex;

    /// <summary>The line's last stream index, inclusive.</summary>
    public int IntEndVertexIndex => _intEndVertexIndex;

    public int IntCharCount => _intCharCount;
}
