namespace Tavra.Canvas;

/// <summary>
/// A bar with a handle: <see cref="Value"/> (0 to 1) places the handle, <see cref="Size"/> (0 to 1) is
/// the handle's share of the bar, and <see cref="Steps"/> above 1 snaps the value to that many places.
/// Dragging moves the handle with the pointer; a press beside the handle moves it there.
/// </summary>
public class CanvasScrollBar : CanvasControl, IDragStartedReceiver, IDraggedReceiver
{
    private float value, size = 0.2f;
    private int steps;
    private SliderDirection direction;
    private RectTransform? handleRect;
    private float grabOffset;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; RefreshVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; RefreshVisuals(); } }

    public float Size
    {
        get => size;
        set { size = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); RefreshVisuals(); }
    }

    public int Steps
    {
        get => steps;
        set { steps = Math.Max(0, value); Value = this.value; }
    }

    public virtual float Value
    {
        get => Snap(value);
        set => SetValue(value, notify: true);
    }

    public void SetValueQuietly(float v) => SetValue(v, notify: false);

    private float Snap(float v) => steps > 1 ? MathF.Round(v * (steps - 1)) / (steps - 1) : v;

    private void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Snap(Math.Clamp(v, 0f, 1f));
        if (v == value) return;
        value = v;
        RefreshVisuals();
        if (notify) ControlEvents.Raise(ValueChanged, v);
    }

    public void RefreshVisuals()
    {
        if (!handleRect.IsAlive()) return;
        float start = Value * (1 - size);
        SliderAxes.Span(handleRect!, direction, start, start + size);
        handleRect!.SizeDelta = Vector2.Zero;
        handleRect.AnchoredPosition = Vector2.Zero;
    }

    public override void OnPointerPressed(PointerInfo pointer)
    {
        base.OnPointerPressed(pointer);
        if (!IsInteractable || Area is not { } area || !LocalFraction(area, pointer, out float f)) return;
        float start = Value * (1 - size);
        // Grabbing the handle keeps where it was grabbed; pressing beside it centres it under the pointer.
        grabOffset = f >= start && f <= start + size ? f - start : size / 2;
        if (grabOffset == size / 2) MoveTo(f);
    }

    public virtual void OnDragStarted(PointerInfo pointer) { }

    public virtual void OnDragged(PointerInfo pointer)
    {
        if (IsInteractable && Area is { } area && LocalFraction(area, pointer, out float f)) MoveTo(f);
    }

    private void MoveTo(float fraction)
    {
        float room = 1 - size;
        Value = room <= 0 ? 0 : (fraction - grabOffset) / room;
    }

    private RectTransform? Area => (handleRect.IsAlive() ? handleRect!.Parent : null) as RectTransform ?? Transform as RectTransform;

    private bool LocalFraction(RectTransform area, PointerInfo pointer, out float f)
    {
        f = 0;
        if (!CanvasSpace.ScreenToLocal(area, pointer.Position, pointer.PressCamera, out Vector2 local)) return false;
        f = SliderAxes.FractionAt(area, local, direction);
        return true;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshVisuals();
    }
}
