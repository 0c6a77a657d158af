namespace Tavra.Widgets;

/// <summary>
/// A bar showing a value from 0 to 1 (1 at first): its foreground widget fills (a filled sprite's fill
/// amount, otherwise its size against the background's), optionally in <see cref="Steps"/> steps, and an
/// optional thumb sits at the value. Listeners hear every change that the player or
/// <see cref="SetValue"/> with notification makes.
/// </summary>
public class WidgetProgressBar : InteractiveWidget
{
    private float value = 1;
    private bool started;

    public Widget? Foreground { get; set; }
    public Widget? Background { get; set; }
    public Transform? Thumb { get; set; }
    public BarDirection Direction { get; set; }

    /// <summary>0 or 1: any value; 2 or more: the shown value snaps to that many evenly spaced values.</summary>
    public int Steps { get; set; }

    /// <summary>Run when the value changed, with notification on; <see cref="Current"/> is the bar.</summary>
    public List<Action> ChangeListeners { get; } = new();

    /// <summary>The bar whose listeners run now.</summary>
    public static WidgetProgressBar? Current { get; private set; }

    /// <summary>True once the bar has run its first frame (earlier changes are only stored).</summary>
    public bool HasStarted => started;

    /// <summary>The value as stored, 0 to 1.</summary>
    public float RawValue => value;

    /// <summary>The value as shown: the raw value snapped to the steps.</summary>
    public float ShownValue => Snap(value);

    /// <summary>The value; writing it notifies the listeners.</summary>
    public float Value
    {
        get => ShownValue;
        set => SetValue(value, true);
    }

    /// <summary>Stores a value (clamped to 0..1); when the shown value changes the bar redraws and, with notify, tells the listeners.</summary>
    public virtual void SetValue(float newValue, bool notify)
    {
        float v = MathUtil.Clamp01(newValue);
        if (v == value) return;
        float before = ShownValue;
        value = v;
        if (started && ShownValue != before)
        {
            OnShownValueChanged();
            Redraw();
            if (notify && IsActiveAndEnabled) NotifyListeners();
        }
    }

    /// <summary>Runs when a change of the stored value changed the shown one on a started bar: the new
    /// value is stored, the bar has not redrawn yet and its listeners have not run.</summary>
    protected virtual void OnShownValueChanged() { }

    protected void NotifyListeners()
    {
        WidgetProgressBar? before = Current;
        Current = this;
        try
        {
            WidgetHandlers.RunEach(ChangeListeners);
        }
        finally { Current = before; }
    }

    protected float Snap(float v) => Steps > 1 ? MathF.Round(v * (Steps - 1)) / (Steps - 1) : v;

    protected override void Start()
    {
        started = true;
        Redraw();
    }

    private int fullWidth = -1, fullHeight = -1;

    /// <summary>Shows the current value on the foreground and the thumb.</summary>
    public virtual void Redraw()
    {
        float shown = ShownValue;
        bool horizontal = Direction is BarDirection.LeftToRight or BarDirection.RightToLeft;
        bool inverted = Direction is BarDirection.RightToLeft or BarDirection.TopToBottom;
        if (Foreground is WidgetSprite { Kind: SpriteKind.Filled } filled)
        {
            filled.FillDirection = horizontal ? SpriteFill.Horizontal : SpriteFill.Vertical;
            filled.FillInverted = inverted;
            filled.FillAmount = shown;
        }
        else if (Foreground is { } fg)
        {
            if (fullWidth < 0) { fullWidth = Background?.Width ?? fg.Width; fullHeight = Background?.Height ?? fg.Height; }
            if (horizontal) fg.Width = (int)MathF.Round(fullWidth * shown);
            else fg.Height = (int)MathF.Round(fullHeight * shown);
        }
        if (Thumb is not null && (Background ?? Foreground) is { } track)
        {
            Rect r = track.LocalRect;
            float t = inverted ? 1 - shown : shown;
            var local = horizontal
                ? new Vector3(r.XMin + r.Width * t, r.Center.Y, 0)
                : new Vector3(r.Center.X, r.YMin + r.Height * t, 0);
            Thumb.Position = track.Transform.ToWorldPoint(local);
        }
    }

    /// <summary>The value at a screen point over the track (background, else foreground), through the current UI camera.</summary>
    protected float ValueAtScreenPoint(Vector2 screenPoint)
    {
        Widget? track = Background ?? Foreground;
        Camera? camera = WidgetCamera.CurrentCamera;
        if (track is null || camera is null) return value;
        float depth = camera.WorldToScreen(track.Transform.Position).Z;
        Vector3 local = track.Transform.ToLocalPoint(camera.ScreenToWorld(new Vector3(screenPoint.X, screenPoint.Y, depth)));
        Rect r = track.LocalRect;
        bool horizontal = Direction is BarDirection.LeftToRight or BarDirection.RightToLeft;
        float t = horizontal ? (local.X - r.XMin) / MathF.Max(1e-6f, r.Width) : (local.Y - r.YMin) / MathF.Max(1e-6f, r.Height);
        if (Direction is BarDirection.RightToLeft or BarDirection.TopToBottom) t = 1 - t;
        return MathUtil.Clamp01(t);
    }
}
