namespace Tavra.Canvas;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle anchored from the start to the
/// value and a handle anchored at it, in one of four directions. Pressing or dragging on it sets the
/// value from the pointer's place along the fill's (or the handle's) parent area.
/// </summary>
public class CanvasSlider : CanvasControl, IDragStartedReceiver, IDraggedReceiver
{
    private float min, max = 1, value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect, handleRect;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; RefreshVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; RefreshVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; RefreshVisuals(); } }

    public float MinValue { get => min; set { min = value; Value = this.value; RefreshVisuals(); } }
    public float MaxValue { get => max; set { max = value; Value = this.value; RefreshVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Value = this.value; } }

    public virtual float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        get => MathUtil.Approximately(min, max) ? 0 : MathUtil.InverseLerp(min, max, Value);
        set => Value = MathUtil.Lerp(min, max, value);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueQuietly(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        RefreshVisuals();
        if (notify) ControlEvents.Raise(ValueChanged, v);
    }

    /// <summary>Anchors the fill and the handle to the current value.</summary>
    public void RefreshVisuals()
    {
        float n = NormalizedValue;
        if (fillRect.IsAlive())
        {
            SliderAxes.Span(fillRect!, direction, 0, n);
            fillRect!.SizeDelta = Vector2.Zero;
            fillRect.AnchoredPosition = Vector2.Zero;
        }
        if (handleRect.IsAlive()) SliderAxes.Span(handleRect!, direction, n, n);
    }

    public override void OnPointerPressed(PointerInfo pointer)
    {
        base.OnPointerPressed(pointer);
        if (IsInteractable) FollowPointer(pointer);
    }

    public virtual void OnDragStarted(PointerInfo pointer) { }

    public virtual void OnDragged(PointerInfo pointer)
    {
        if (IsInteractable) FollowPointer(pointer);
    }

    private void FollowPointer(PointerInfo pointer)
    {
        RectTransform? area = (fillRect.IsAlive() ? fillRect!.Parent : handleRect.IsAlive() ? handleRect!.Parent : null) as RectTransform
            ?? Transform as RectTransform;
        if (area is null || !CanvasSpace.ScreenToLocal(area, pointer.Position, pointer.PressCamera, out Vector2 local)) return;
        NormalizedValue = SliderAxes.FractionAt(area, local, direction);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshVisuals();
    }
}
