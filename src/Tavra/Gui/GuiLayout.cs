namespace Tavra;

/// <summary>
/// Automatic placement for <see cref="Gui"/>: controls stacked top to bottom inside an area (the
/// screen, a window's contents, or <see cref="BeginArea"/>), each as wide as the column unless a
/// width is given. Scroll views measure their contents and scroll what did not fit in the last pass.
/// </summary>
public static class GuiLayout
{
    public const float DefaultHeight = 22f;
    public const float Spacing = 2f;

    private sealed class Column
    {
        public float X, Y, Width, StartY;
        public Vector2 Scroll;
        public bool IsScroll;
        public int ScrollKey;
    }

    private static readonly Stack<Column> columns = new();
    private static readonly Dictionary<int, float> measuredHeights = new();
    private static int scrollKeys;

    private static Column Current
    {
        get
        {
            if (columns.Count == 0) columns.Push(new Column { Width = Application.ScreenWidth });
            return columns.Peek();
        }
    }

    /// <summary>Starts a column at <paramref name="rect"/> (in the current GUI frame).</summary>
    public static void BeginArea(Rect rect) => columns.Push(new Column { X = rect.X, Y = rect.Y, StartY = rect.Y, Width = rect.Width });

    /// <summary>How far the current column has grown from its start.</summary>
    internal static float AreaUsedHeight => Current.Y - Current.StartY;

    public static void EndArea()
    {
        if (columns.Count > 0) columns.Pop();
    }

    /// <summary>A nested column with the current one's width (or <paramref name="width"/>).</summary>
    public static void BeginVertical(float? width = null)
    {
        var c = Current;
        columns.Push(new Column { X = c.X, Y = c.Y, StartY = c.Y, Width = width ?? c.Width });
    }

    public static void EndVertical()
    {
        if (columns.Count < 2) return;
        var inner = columns.Pop();
        var outer = Current;
        outer.Y = inner.Y;
    }

    /// <summary>Leaves <paramref name="pixels"/> of empty space.</summary>
    public static void Space(float pixels) => Current.Y += pixels;

    /// <summary>The rectangle the next control of that size takes, advancing the column.</summary>
    public static Rect Next(float? width = null, float? height = null)
    {
        var c = Current;
        var rect = new Rect(c.X, c.Y, width ?? c.Width, height ?? DefaultHeight);
        c.Y += rect.Height + Spacing;
        return rect;
    }

    public static void Label(string? text, float? width = null, float? height = null) => Gui.Label(Next(width, height), text);

    public static void Box(string? text, float? width = null, float? height = null) => Gui.Box(Next(width, height), text);

    public static bool Button(string? text, float? width = null, float? height = null) => Gui.Button(Next(width, height), text);

    public static string TextField(string? text, float? width = null, float? height = null) => Gui.TextField(Next(width, height), text);

    public static string TextArea(string? text, float? width = null, float? height = null) => Gui.TextArea(Next(width, height), text);

    public static float HorizontalSlider(float value, float min, float max, float? width = null) => Gui.HorizontalSlider(Next(width, 18f), value, min, max);

    /// <summary>A scroll view of the given size whose contents are the controls until
    /// <see cref="EndScrollView"/>; returns the scroll position.</summary>
    public static Vector2 BeginScrollView(Vector2 scroll, float? width = null, float height = 200f)
    {
        var rect = Next(width, height);
        int key = ++scrollKeys;
        float contentHeight = measuredHeights.GetValueOrDefault(key, rect.Height);
        scroll = Gui.BeginScrollView(rect, scroll, new Rect(0, 0, rect.Width - Gui.ScrollBarWidth, contentHeight));
        columns.Push(new Column { X = 0, Y = 0, StartY = 0, Width = rect.Width - Gui.ScrollBarWidth, Scroll = scroll, IsScroll = true, ScrollKey = key });
        return scroll;
    }

    public static void EndScrollView()
    {
        if (columns.Count == 0 || !columns.Peek().IsScroll) return;
        var c = columns.Pop();
        measuredHeights[c.ScrollKey] = c.Y - c.StartY;
        Gui.EndScrollView();
    }

    /// <summary>Starts the layout of a pass afresh (the GUI pass does it).</summary>
    internal static void BeginPass()
    {
        columns.Clear();
        scrollKeys = 0;
    }

    internal static void Reset()
    {
        BeginPass();
        measuredHeights.Clear();
    }
}
