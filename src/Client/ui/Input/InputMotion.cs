using Tavra;

namespace Client.UI;

/// <summary>
/// The one place the client reads touches and keys from: touch down, held and up this frame, where
/// touches are, how far they moved, a double tap, and the four movement keys. Positions are screen
/// pixels from the lower left, as (x, y, 0); with no touch, zero.
/// </summary>
public static class InputMotion
{
    public static bool IsActive = true;
    public static float touchDeltaZoom = 20;
    public static float deadzoom_double_buffer = 0.3f;
    public static float time_buffer;
    public static bool ifClicked;
    public static int click_time;
    public static Vector2 pos_screenTouch;

    private static bool Allowed(bool ingnoreFlag) => IsActive || ingnoreFlag;

    private static Vector3 Flat(Vector2 v) => new(v.X, v.Y, 0);

    public static bool TouchInput(bool ingnoreFlag = false) => Allowed(ingnoreFlag) && Input.TouchCount > 0;

    public static bool DeviceInput(int index, bool ingnoreFlag = false) => TouchInput(ingnoreFlag);

    public static bool TouchInputDown(bool ingnoreFlag = false)
    {
        if (!Allowed(ingnoreFlag) || Input.TouchCount != 1 || Input.GetTouch(0).Phase != TouchPhase.Began) return false;
        pos_screenTouch = Input.GetTouch(0).Position;
        return true;
    }

    public static bool DeviceInputDown(int index, bool ingnoreFlag = false) => TouchInputDown(ingnoreFlag);

    public static bool DeviceInputUp(int index, bool ingnoreFlag = false) =>
        Allowed(ingnoreFlag) && Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Ended;

    /// <summary>A second touch-down within the window after the first; poll once a frame.</summary>
    public static bool DeviceInputDoubleDown(int index)
    {
        if (!IsActive) return false;
        if (DeviceInputDown(index, false))
        {
            click_time++;
            ifClicked = true;
        }
        if (ifClicked)
        {
            time_buffer += Time.Delta;
            if (time_buffer > deadzoom_double_buffer)
            {
                ResetDoubleTap();
                return false;
            }
        }
        if (click_time <= 1) return false;
        ResetDoubleTap();
        return true;
    }

    private static void ResetDoubleTap()
    {
        time_buffer = 0;
        click_time = 0;
        ifClicked = false;
    }

    public static Vector3 TouchDownPosition => Flat(pos_screenTouch);

    public static Vector3 TouchPosition0 => Input.TouchCount > 0 ? Flat(Input.GetTouch(0).Position) : Vector3.Zero;
    public static Vector3 DevicePosition => TouchPosition0;
    public static Vector3 DeviceInputPosition => TouchPosition0;

    public static Vector3 DeviceDeltaPosition => Input.TouchCount == 1 ? Flat(Input.GetTouch(0).Delta) : Vector3.Zero;

    public static float TouchDeltaLeftRight(int touchIdx) =>
        touchIdx < 0 || touchIdx >= Input.TouchCount ? 0 : Math.Clamp(Input.GetTouch(touchIdx).Delta.X / touchDeltaZoom, -1, 1);

    public static float TouchDeltaUpDown(int touchIdx) =>
        touchIdx < 0 || touchIdx >= Input.TouchCount ? 0 : Math.Clamp(Input.GetTouch(touchIdx).Delta.Y / touchDeltaZoom, -1, 1);

    public static float MoveDelta_touch => GetMovDelta();

    /// <summary>The two fingers' spread this frame: the horizontal movement of the one further right plus
    /// the vertical movement of the one further up; positive when they move apart.</summary>
    public static float GetMovDelta()
    {
        if (Input.TouchCount < 2) return 0;
        Vector2 p0 = Vector2.Zero, d0 = Vector2.Zero;
        var first = Input.GetTouch(0);
        if (first.Phase == TouchPhase.Ended) return 0;
        if (first.Phase == TouchPhase.Moved) (p0, d0) = (first.Position, first.Delta);
        var second = Input.GetTouch(1);
        if (second.Phase != TouchPhase.Moved) return 0;
        var (p1, d1) = (second.Position, second.Delta);
        return (p0.X > p1.X ? d0.X : d1.X) + (p0.Y > p1.Y ? d0.Y : d1.Y);
    }

    public static int GetInputCount() => Input.TouchCount;

    public static Vector3 GetInputPosition(int index) => index >= 0 && index < Input.TouchCount ? Flat(Input.GetTouch(index).Position) : Vector3.Zero;

    public static int GetInputFingerId(int index) => index >= 0 && index < Input.TouchCount ? Input.GetTouch(index).FingerId : 0;

    public static bool FindTouchFingerId(int fingerId) => Input.Touches.Any(t => t.FingerId == fingerId);

    public static Vector3 GetFingerPosition(int fingerId)
    {
        foreach (var touch in Input.Touches)
            if (touch.FingerId == fingerId) return Flat(touch.Position);
        return Vector3.Zero;
    }

    /// <summary>The mouse's horizontal movement (the names of the two axes are crossed, as the callers expect).</summary>
    public static float DeviceGetAxisVertical => IsActive ? Input.MouseDeltaX : 0;

    public static float DeviceGetAxisHorizontal => IsActive ? Input.MouseDeltaY : 0;

    public static bool DeviceKeyInputUp => IsActive && (Input.WasPressed(Key.W) || Input.WasPressed(Key.Up));
    public static bool DeviceKeyInputDown => IsActive && (Input.WasPressed(Key.S) || Input.WasPressed(Key.Down));
    public static bool DeviceKeyInputLeft => IsActive && (Input.WasPressed(Key.A) || Input.WasPressed(Key.Left));
    public static bool DeviceKeyInputRight => IsActive && (Input.WasPressed(Key.D) || Input.WasPressed(Key.Right));
}
