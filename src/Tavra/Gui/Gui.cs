using System.Globalization;
using System.Text;

namespace Tavra;

/// <summary>
/// The immediate-mode GUI of the developer tools: controls are drawn and answered in the same call,
/// from components' GUI pass (<c>OnGuiPass</c>). Rectangles are screen pixels with the origin at the
/// upper left, y down. Controls inside a window or a scroll view are placed relative to it. What the
/// pass draws goes into <see cref="GuiCanvas"/>, which the rendering core shows over every camera.
/// </summary>
public static class Gui
{
    public const float DefaultFontSize = 14f;
    public const float TitleHeight = 18f;
    public const float ScrollBarWidth = 12f;
    private const float Padding = 4f;

    private static readonly Color32 BoxColor = new(40, 40, 46, 220);
    private static readonly Color32 ButtonColor = new(70, 72, 84, 240);
    private static readonly Color32 ButtonHotColor = new(92, 96, 112, 240);
    private static readonly Color32 ButtonActiveColor = new(52, 110, 170, 255);
    private static readonly Color32 FieldColor = new(20, 20, 24, 240);
    private static readonly Color32 FocusColor = new(90, 140, 200, 255);
    private static readonly Color32 WindowColor = new(30, 32, 38, 230);
    private static readonly Color32 TitleColor = new(56, 60, 74, 255);

    private readonly struct Frame(Vector2 origin, Rect clip, int idBase)
    {
        public readonly Vector2 Origin = origin;
        public readonly Rect Clip = clip;
        public readonly int IdBase = idBase;
    }

    private sealed class WindowState
    {
        public bool Dragging;
        public Vector2 GrabOffset;
        // The height its layout took in the last pass (windows that follow their layout).
        public float LayoutHeight;
    }

    private static readonly Stack<Frame> frames = new();
    private static readonly Dictionary<int, WindowState> windows = new();
    private static int nextId;
    private static int activeId;
    private static int focusId;
    private static int hotId;
    private static int caret = -1;
    private static bool inPass;
    private static bool pointerTaken;

    /// <summary>Background tint of the controls drawn after it is set (multiplied in).</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Colour of the text drawn after it is set.</summary>
    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>Font size of the text drawn after it is set.</summary>
    public static float FontSize { get; set; } = DefaultFontSize;

    /// <summary>The font of the GUI; the system font (CJK) unless set.</summary>
    public static Font? Font { get; set; }

    /// <summary>True while a GUI pass runs (controls are only answered then).</summary>
    public static bool InPass => inPass;

    /// <summary>The control holding keyboard focus, 0 for none.</summary>
    public static int FocusedControl => focusId;

    /// <summary>Starts the pass: resets the per-pass state and the canvas. The frame driver calls it.</summary>
    public static void BeginPass()
    {
        GuiCanvas.Begin();
        GuiLayout.BeginPass();
        frames.Clear();
        frames.Push(new Frame(Vector2.Zero, new Rect(0, 0, Application.ScreenWidth, Application.ScreenHeight), 0));
        nextId = 0;
        hotId = 0;
        pointerTaken = false;
        Color = Color.White;
        ContentColor = Color.White;
        FontSize = DefaultFontSize;
        inPass = true;
        // A press on nothing takes the focus away from a text field.
        if (Input.WasMousePressed(0)) focusId = 0;
    }

    /// <summary>Ends the pass and hands the canvas to the renderer. The frame driver calls it.</summary>
    public static void EndPass()
    {
        inPass = false;
        if (!Input.IsMouseHeld(0) && !Input.WasMouseReleased(0)) activeId = 0;
        GuiCanvas.End();
    }

    /// <summary>Forgets windows, focus and pressed controls (a fresh engine).</summary>
    public static void Reset()
    {
        windows.Clear();
        frames.Clear();
        activeId = focusId = hotId = 0;
        caret = -1;
        inPass = false;
        Font = null;
        GuiLayout.Reset();
        GuiCanvas.Reset();
    }

    /// <summary>The pointer in GUI coordinates (upper left origin).</summary>
    public static Vector2 Pointer => new(Input.MousePosition.X, Application.ScreenHeight - Input.MousePosition.Y);

    // ---- controls ----------------------------------------------------------------------

    /// <summary>A text; "&lt;size=N&gt;…&lt;/size&gt;" tags change the size of what they hold.</summary>
    public static void Label(Rect rect, string? text) => DrawText(Place(rect), text ?? "", TextAlignment.Left, TextVerticalAlignment.Top, wrap: true);

    /// <summary>A framed box with its text at the top.</summary>
    public static void Box(Rect rect, string? text = null)
    {
        var r = Place(rect);
        DrawRect(r, BoxColor);
        if (!string.IsNullOrEmpty(text)) DrawText(Inset(r), text, TextAlignment.Left, TextVerticalAlignment.Top, wrap: true);
    }

    /// <summary>A button: true in the pass the pointer is released over it after pressing it.</summary>
    public static bool Button(Rect rect, string? text)
    {
        int id = NextId();
        var r = Place(rect);
        bool clicked = Press(id, r, out bool over);
        DrawRect(r, activeId == id && over ? ButtonActiveColor : over ? ButtonHotColor : ButtonColor);
        DrawText(r, text ?? "", TextAlignment.Center, TextVerticalAlignment.Middle, wrap: false);
        return clicked;
    }

    /// <summary>A one-line text field: returns the text as edited in this pass.</summary>
    public static string TextField(Rect rect, string? text) => EditText(rect, text ?? "", multiline: false);

    /// <summary>A text area of several lines: Enter adds a line break.</summary>
    public static string TextArea(Rect rect, string? text) => EditText(rect, text ?? "", multiline: true);

    /// <summary>A horizontal slider: returns the value the pointer moved it to.</summary>
    public static float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        int id = NextId();
        var r = Place(rect);
        Press(id, r, out _);
        if (activeId == id && Input.IsMouseHeld(0) && r.Width > 0)
        {
            float t = Math.Clamp((Pointer.X - r.X) / r.Width, 0f, 1f);
            value = min + t * (max - min);
        }
        float shown = max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
        DrawRect(new Rect(r.X, r.Y + r.Height / 2 - 2, r.Width, 4), FieldColor);
        DrawRect(new Rect(r.X + shown * (r.Width - 10), r.Y, 10, r.Height), activeId == id ? ButtonActiveColor : ButtonColor);
        return value;
    }

    /// <summary>
    /// A window the player can drag: <paramref name="body"/> draws its contents, placed relative to
    /// the window's upper left corner below the title. Returns the window's rectangle after dragging.
    /// </summary>
    public static Rect Window(int windowId, Rect rect, Action<int> body, string? title) => Window(windowId, rect, body, title, followLayout: false);

    /// <summary>
    /// A window as <see cref="Window(int, Rect, Action{int}, string?)"/> whose height grows to what its layout
    /// took in the last pass, so every control shows; <paramref name="rect"/> is its least size (its own height
    /// comes back unchanged, so the caller keeps the least size across passes).
    /// </summary>
    public static Rect LayoutWindow(int windowId, Rect rect, Action<int> body, string? title) => Window(windowId, rect, body, title, followLayout: true);

    private static Rect Window(int windowId, Rect rect, Action<int> body, string? title, bool followLayout)
    {
        if (!windows.TryGetValue(windowId, out var state)) windows[windowId] = state = new WindowState();
        var pointer = Pointer;
        float leastHeight = rect.Height;
        if (followLayout) rect = new Rect(rect.X, rect.Y, rect.Width, Math.Max(rect.Height, state.LayoutHeight));
        var placed = Place(rect);
        if (state.Dragging)
        {
            if (Input.IsMouseHeld(0))
            {
                var moved = pointer - state.GrabOffset - (placed.Position - rect.Position);
                rect = new Rect(moved, rect.Size);
                placed = Place(rect);
            }
            else state.Dragging = false;
        }

        DrawRect(placed, WindowColor);
        DrawRect(new Rect(placed.X, placed.Y, placed.Width, TitleHeight), TitleColor);
        DrawText(new Rect(placed.X, placed.Y, placed.Width, TitleHeight), title ?? "", TextAlignment.Center, TextVerticalAlignment.Middle, wrap: false);

        bool takenBefore = pointerTaken;
        var content = new Rect(placed.X, placed.Y + TitleHeight, placed.Width, Math.Max(0, placed.Height - TitleHeight));
        PushFrame(content.Position, content, windowId * 7919);
        GuiLayout.BeginArea(new Rect(Padding, Padding, Math.Max(0, content.Width - 2 * Padding), content.Height));
        try
        {
            body(windowId);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            if (followLayout) state.LayoutHeight = TitleHeight + 2 * Padding + GuiLayout.AreaUsedHeight;
            GuiLayout.EndArea();
            PopFrame();
        }

        // A press inside the window that no control of it took starts a drag.
        if (!takenBefore && !pointerTaken && Input.WasMousePressed(0) && Visible(placed).Contains(pointer))
        {
            state.Dragging = true;
            state.GrabOffset = pointer - placed.Position;
            pointerTaken = true;
        }
        if (Visible(placed).Contains(pointer) && Input.WasMousePressed(0)) pointerTaken = true;
        return followLayout ? new Rect(rect.X, rect.Y, rect.Width, leastHeight) : rect;
    }

    /// <summary>Starts a scroll view over <paramref name="content"/> (its size is what scrolls);
    /// returns the scroll position after wheel and bar moves. Close it with <see cref="EndScrollView"/>.</summary>
    public static Vector2 BeginScrollView(Rect rect, Vector2 scroll, Rect content)
    {
        int id = NextId();
        var r = Place(rect);
        var view = new Rect(r.X, r.Y, Math.Max(0, r.Width - ScrollBarWidth), r.Height);
        float maxY = Math.Max(0, content.Height - view.Height);
        float maxX = Math.Max(0, content.Width - view.Width);
        if (Visible(view).Contains(Pointer) && Input.Wheel != 0) scroll.Y -= Input.Wheel * 30f;

        var bar = new Rect(r.XMax - ScrollBarWidth, r.Y, ScrollBarWidth, r.Height);
        Press(id, bar, out _);
        if (activeId == id && Input.IsMouseHeld(0) && bar.Height > 0)
            scroll.Y = Math.Clamp((Pointer.Y - bar.Y) / bar.Height, 0f, 1f) * maxY;
        scroll = new Vector2(Math.Clamp(scroll.X, 0, maxX), Math.Clamp(scroll.Y, 0, maxY));

        DrawRect(bar, FieldColor);
        if (maxY > 0)
        {
            float thumb = Math.Max(16f, bar.Height * view.Height / content.Height);
            float y = bar.Y + (bar.Height - thumb) * (scroll.Y / maxY);
            DrawRect(new Rect(bar.X, y, bar.Width, thumb), ButtonColor);
        }
        PushFrame(new Vector2(view.X - scroll.X, view.Y - scroll.Y), view, id * 31);
        return scroll;
    }

    public static void EndScrollView() => PopFrame();

    // ---- drawing helpers for other tools --------------------------------------------------

    /// <summary>A filled rectangle in the current frame's coordinates.</summary>
    public static void DrawBox(Rect rect, Color color) => DrawRect(Place(rect), Tint(color));

    // ---- internals ----------------------------------------------------------------------

    private static int NextId() => frames.Peek().IdBase + ++nextId;

    private static Rect Place(Rect rect)
    {
        var origin = frames.Peek().Origin;
        return new Rect(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
    }

    private static Rect Inset(Rect r) => new(r.X + Padding, r.Y + Padding, Math.Max(0, r.Width - 2 * Padding), Math.Max(0, r.Height - 2 * Padding));

    private static Rect Visible(Rect r) => Intersect(r, frames.Peek().Clip);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? Rect.FromMinMax(x0, y0, x1, y1) : default;
    }

    private static void PushFrame(Vector2 origin, Rect clip, int idBase)
    {
        var parent = frames.Peek();
        frames.Push(new Frame(origin, Intersect(clip, parent.Clip), parent.IdBase + idBase));
    }

    private static void PopFrame()
    {
        if (frames.Count > 1) frames.Pop();
    }

    // Pressing and releasing: true when the pointer is released over the control that it pressed.
    private static bool Press(int id, Rect r, out bool over)
    {
        over = Visible(r).Contains(Pointer);
        if (over) hotId = id;
        if (over && !pointerTaken && Input.WasMousePressed(0))
        {
            activeId = id;
            pointerTaken = true;
        }
        if (activeId == id && Input.WasMouseReleased(0))
        {
            activeId = 0;
            return over;
        }
        return false;
    }

    private static string EditText(Rect rect, string text, bool multiline)
    {
        int id = NextId();
        var r = Place(rect);
        bool over = Visible(r).Contains(Pointer);
        if (over && !pointerTaken && Input.WasMousePressed(0))
        {
            pointerTaken = true;
            if (focusId != id) caret = -1;
            focusId = id;
        }
        if (focusId == id)
        {
            if (caret < 0 || caret > text.Length) caret = text.Length;
            var edited = new StringBuilder(text);
            foreach (int cp in Input.TypedCodePoints)
            {
                if (cp < 32 || cp == 127) continue;
                var s = char.ConvertFromUtf32(cp);
                edited.Insert(caret, s);
                caret += s.Length;
            }
            if (Input.WasPressed(Key.Backspace) && caret > 0)
            {
                int remove = caret >= 2 && char.IsLowSurrogate(edited[caret - 1]) && char.IsHighSurrogate(edited[caret - 2]) ? 2 : 1;
                edited.Remove(caret - remove, remove);
                caret -= remove;
            }
            if (Input.WasPressed(Key.Enter))
            {
                if (multiline)
                {
                    edited.Insert(caret, '\n');
                    caret++;
                }
                else focusId = 0;
            }
            text = edited.ToString();
        }
        DrawRect(r, focusId == id ? FocusColor : FieldColor);
        if (focusId == id) DrawRect(Inset(new Rect(r.X - Padding + 1, r.Y - Padding + 1, r.Width, r.Height)), FieldColor);
        DrawText(Inset(r), focusId == id ? text + "|" : text, TextAlignment.Left, multiline ? TextVerticalAlignment.Top : TextVerticalAlignment.Middle, wrap: multiline);
        return text;
    }

    private static Color32 Tint(Color32 c)
    {
        var t = Color;
        return new Color32((byte)(c.R * t.R), (byte)(c.G * t.G), (byte)(c.B * t.B), (byte)(c.A * t.A));
    }

    private static Color32 Tint(Color c) => Tint((Color32)c);

    private static void DrawRect(Rect r, Color32 color)
    {
        var clip = frames.Peek().Clip;
        GuiCanvas.AddRect(r, Tint(color), clip);
    }

    private static void DrawText(Rect box, string text, TextAlignment align, TextVerticalAlignment vertical, bool wrap)
    {
        if (text.Length == 0) return;
        var clip = frames.Peek().Clip;
        var font = Font ?? Tavra.Font.System;
        var color = (Color32)ContentColor;
        if (text.Contains("<size=", StringComparison.Ordinal))
        {
            // Size tags: each run is laid out on its own lines, in order, from the top of the box.
            float y = box.Y;
            foreach (var (run, size) in SizeRuns(text, FontSize))
            {
                if (run.Length == 0) continue;
                var runBox = new Rect(box.X, y, box.Width, Math.Max(0, box.YMax - y));
                y += GuiCanvas.AddText(runBox, run, new TextStyle(font, size, color), align, TextVerticalAlignment.Top, wrap, clip);
            }
            return;
        }
        GuiCanvas.AddText(box, text, new TextStyle(font, FontSize, color), align, vertical, wrap, clip);
    }

    /// <summary>Splits a text at "&lt;size=N&gt;" and "&lt;/size&gt;" tags into runs with their sizes.</summary>
    public static List<(string Text, float Size)> SizeRuns(string text, float baseSize)
    {
        var runs = new List<(string, float)>();
        var sizes = new Stack<float>();
        sizes.Push(baseSize);
        int start = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("size=", StringComparison.Ordinal) &&
                        float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size is > 0 and <= 256)
                    {
                        runs.Add((text[start..i], sizes.Peek()));
                        sizes.Push(size);
                        i = start = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/size") && sizes.Count > 1)
                    {
                        runs.Add((text[start..i], sizes.Peek()));
                        sizes.Pop();
                        i = start = close + 1;
                        continue;
                    }
                }
            }
            i++;
        }
        runs.Add((text[start..], sizes.Peek()));
        return runs;
    }
}
