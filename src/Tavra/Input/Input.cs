namespace Tavra;

/// <summary>
/// The input of the current frame: keys, mouse, wheel and the touch list. The backend (or a test) hands
/// over each frame's device state with <see cref="BeginFrame"/> before the frame runs; edges (pressed this
/// frame, released this frame) come from comparing it with the previous frame. On the desktop the left
/// mouse button is touch 0, with its phase and delta.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> previousHeld = new();
    private static readonly bool[] mouseHeld = new bool[3];
    private static readonly bool[] previousMouseHeld = new bool[3];
    private static readonly List<Touch> touches = new();
    private static readonly List<int> typedCodePoints = new();
    private static Vector2 lastMouse;
    private static bool mouseTouchDown;

    public static Vector2 MousePosition { get; private set; }
    public static float Wheel { get; private set; }
    public static string Typed { get; private set; } = "";

    /// <summary>
    /// The characters of <see cref="Typed"/> as Unicode code points, in order: a surrogate pair is one
    /// code point, and a lone surrogate reads as U+FFFD.
    /// </summary>
    public static IReadOnlyList<int> TypedCodePoints => typedCodePoints;

    /// <summary>How far the mouse moved since the previous frame, in pixels (x right, y up).</summary>
    public static Vector2 MouseDelta => MousePosition - lastMouse;

    /// <summary>The horizontal part of <see cref="MouseDelta"/>.</summary>
    public static float MouseDeltaX => MouseDelta.X;

    /// <summary>The vertical part of <see cref="MouseDelta"/> (up is positive).</summary>
    public static float MouseDeltaY => MouseDelta.Y;

    /// <summary>When false, <see cref="TouchCount"/> counts no touches (a touch screen's own list is used as given).</summary>
    public static bool MouseIsTouch { get; set; } = true;

    public static IReadOnlyList<Touch> Touches => touches;

    /// <summary>True when this frame's touch list is the left mouse button standing in for touch 0.</summary>
    public static bool TouchesAreMouse { get; private set; }
    public static int TouchCount => touches.Count;
    public static Touch GetTouch(int index) => touches[index];

    public static bool IsHeld(Key key) => held.Contains(key);
    public static bool WasPressed(Key key) => held.Contains(key) && !previousHeld.Contains(key);
    public static bool WasReleased(Key key) => !held.Contains(key) && previousHeld.Contains(key);
    public static bool AnyKeyHeld => held.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2];

    public static bool IsMouseHeld(int button) => (uint)button < 3 && mouseHeld[button];
    public static bool WasMousePressed(int button) => (uint)button < 3 && mouseHeld[button] && !previousMouseHeld[button];
    public static bool WasMouseReleased(int button) => (uint)button < 3 && !mouseHeld[button] && previousMouseHeld[button];

    /// <summary>Takes the device state of a new frame.</summary>
    public static void BeginFrame(InputFrame frame)
    {
        previousHeld.Clear();
        previousHeld.UnionWith(held);
        held.Clear();
        held.UnionWith(frame.KeysHeld);
        Array.Copy(mouseHeld, previousMouseHeld, 3);
        Array.Copy(frame.MouseHeld, mouseHeld, 3);
        lastMouse = MousePosition;
        MousePosition = frame.MousePosition;
        Wheel = frame.Wheel;
        Typed = frame.Typed;
        typedCodePoints.Clear();
        foreach (System.Text.Rune rune in Typed.EnumerateRunes()) typedCodePoints.Add(rune.Value);
        touches.Clear();
        TouchesAreMouse = false;
        if (frame.Touches.Count > 0) touches.AddRange(frame.Touches);
        else if (MouseIsTouch)
        {
            AddMouseTouch();
            TouchesAreMouse = touches.Count > 0;
        }
    }

    /// <summary>Forgets every key, button and touch.</summary>
    public static void Reset()
    {
        held.Clear();
        previousHeld.Clear();
        Array.Clear(mouseHeld);
        Array.Clear(previousMouseHeld);
        touches.Clear();
        MousePosition = lastMouse = Vector2.Zero;
        Wheel = 0;
        Typed = "";
        typedCodePoints.Clear();
        mouseTouchDown = false;
        MouseIsTouch = true;
        TouchesAreMouse = false;
    }

    private static void AddMouseTouch()
    {
        Vector2 delta = MousePosition - lastMouse;
        if (mouseHeld[0])
        {
            TouchPhase phase = !mouseTouchDown ? TouchPhase.Began
                : delta.LengthSquared > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch(0, MousePosition, mouseTouchDown ? delta : Vector2.Zero, phase));
            mouseTouchDown = true;
        }
        else if (mouseTouchDown)
        {
            touches.Add(new Touch(0, MousePosition, delta, TouchPhase.Ended));
            mouseTouchDown = false;
        }
    }
}
