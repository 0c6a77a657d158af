namespace Tavra.Canvas;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel. After a drag the content
/// keeps its speed and slows down (inertia); pulled past an end it springs back over
/// <see cref="Elasticity"/> seconds. Both happen in the late step of the frame, on unscaled time.
/// Put a <see cref="RectClip"/> on the viewport to show only what lies inside it.
///
/// Positions are the content's anchored position; the normalised position is 0 at the left or bottom
/// end and 1 at the right or top end. Drag handlers and the late step are virtual; overrides call the base.
/// </summary>
public class CanvasScrollView : Component, IDragStartedReceiver, IDraggedReceiver, IDragEndedReceiver, IWheelReceiver
{
    private RectTransform? content, viewport;
    private CanvasScrollBar? horizontalBar, verticalBar;
    private Vector2 pointerStart, contentStart, previousPosition;
    private bool dragging, updatingBars;
    private Vector2 velocity;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content { get => content; set { content = value; previousPosition = value?.AnchoredPosition ?? default; } }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport.IsAlive() ? viewport : Transform as RectTransform; set => viewport = value; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>About how many seconds an over-pulled content takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed the content keeps after a second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves a wheel step.</summary>
    public float WheelSensitivity { get; set; } = 20f;

    /// <summary>Units a second the content is moving at.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public CanvasScrollBar? HorizontalBar
    {
        get => horizontalBar;
        set { Hook(ref horizontalBar, value, OnHorizontalBar); UpdateBars(); }
    }

    public CanvasScrollBar? VerticalBar
    {
        get => verticalBar;
        set { Hook(ref verticalBar, value, OnVerticalBar); UpdateBars(); }
    }

    /// <summary>The normalised position: (0, 0) shows the lower-left end, (1, 1) the upper-right end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnDragStarted(PointerInfo pointer)
    {
        if (content is null || Viewport is not { } view) return;
        if (!CanvasSpace.ScreenToLocal(view, pointer.Position, pointer.PressCamera, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public virtual void OnDragged(PointerInfo pointer)
    {
        if (!dragging || content is null || Viewport is not { } view) return;
        if (!CanvasSpace.ScreenToLocal(view, pointer.Position, pointer.PressCamera, out Vector2 local)) return;
        Vector2 position = contentStart + (local - pointerStart);
        Vector2 offset = OffsetFor(position - content.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            Vector2 viewSize = view.Rect.Size;
            if (offset.X != 0) position.X -= RubberBand(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberBand(offset.Y, viewSize.Y);
        }
        else if (Movement == ScrollMovement.Unrestricted) position -= offset;
        MoveContent(position);
    }

    public virtual void OnDragEnded(PointerInfo pointer) => dragging = false;

    public virtual void OnWheel(PointerInfo pointer)
    {
        if (content is null) return;
        Vector2 position = content.AnchoredPosition;
        float step = pointer.Wheel * WheelSensitivity;
        if (Vertical) position.Y -= step;
        else if (Horizontal) position.X += step;
        if (Movement == ScrollMovement.Clamped) position += OffsetFor(position - content.AnchoredPosition);
        MoveContent(position);
    }

    /// <summary>Inertia, springing back and the speed of a drag, on the frame's unscaled time.</summary>
    protected override void OnLateFrame()
    {
        if (content is null) return;
        float dt = Time.UnscaledDelta;
        if (dt <= 0) return;
        Vector2 offset = OffsetFor(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (Movement == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    float speed = velocity[axis];
                    position[axis] = MathUtil.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    velocity[axis] *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(velocity[axis]) < 1) velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else velocity[axis] = 0;
            }
            if (Movement == ScrollMovement.Clamped) position += OffsetFor(position - content.AnchoredPosition);
            MoveContent(position);
        }
        if (dragging && Inertia)
        {
            Vector2 moved = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, dt * 10);
        }
        if (content.AnchoredPosition != previousPosition) UpdateBars();
        previousPosition = content.AnchoredPosition;
    }

    /// <summary>Moves the content (on the scrolling axes only) and reports the move.</summary>
    protected void MoveContent(Vector2 position)
    {
        if (content is null) return;
        Vector2 current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position.X == current.X && position.Y == current.Y) return;
        content.AnchoredPosition = position;
        UpdateBars();
        ControlEvents.Raise(ValueChanged, NormalizedPosition);
    }

    /// <summary>The content's rectangle in the viewport's space, widened to the viewport where it is smaller (around the content's pivot).</summary>
    public Rect ContentBounds()
    {
        if (content is null || Viewport is not { } view) return default;
        content.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue, float.MaxValue), max = new(float.MinValue, float.MinValue);
        foreach (Vector3 corner in corners)
        {
            Vector3 p = view.ToLocalPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        Vector2 viewSize = view.Rect.Size;
        for (int axis = 0; axis < 2; axis++)
        {
            float grow = viewSize[axis] - (max[axis] - min[axis]);
            if (grow <= 0) continue;
            min[axis] -= grow * content.Pivot[axis];
            max[axis] += grow * (1 - content.Pivot[axis]);
        }
        return Rect.FromMinMax(min, max);
    }

    // How far the content must move back to sit inside the viewport if it moved by delta.
    private Vector2 OffsetFor(Vector2 delta)
    {
        if (content is null || Viewport is not { } view) return Vector2.Zero;
        Rect bounds = ContentBounds(), viewRect = view.Rect;
        Vector2 offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float min = bounds.Min[axis] + delta[axis], max = bounds.Max[axis] + delta[axis];
            float toMin = viewRect.Min[axis] - min, toMax = viewRect.Max[axis] - max;
            if (toMin < -0.001f) offset[axis] = toMin;
            else if (toMax > 0.001f) offset[axis] = toMax;
        }
        return Movement == ScrollMovement.Unrestricted ? Vector2.Zero : offset;
    }

    private static float RubberBand(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private float GetNormalized(int axis)
    {
        if (content is null || Viewport is not { } view) return 0;
        Rect bounds = ContentBounds(), viewRect = view.Rect;
        float hidden = bounds.Size[axis] - viewRect.Size[axis];
        if (hidden <= 0.001f) return viewRect.Min[axis] > bounds.Min[axis] + 0.001f ? 1 : 0;
        return (viewRect.Min[axis] - bounds.Min[axis]) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || Viewport is not { } view || float.IsNaN(value)) return;
        Rect bounds = ContentBounds(), viewRect = view.Rect;
        float hidden = bounds.Size[axis] - viewRect.Size[axis];
        float targetMin = viewRect.Min[axis] - value * hidden;
        Vector2 position = content.AnchoredPosition;
        position[axis] += targetMin - bounds.Min[axis];
        MoveContent(position);
        velocity[axis] = 0;
    }

    private void UpdateBars()
    {
        if (updatingBars || content is null || Viewport is not { } view) return;
        updatingBars = true;
        try
        {
            Rect bounds = ContentBounds(), viewRect = view.Rect;
            if (horizontalBar.IsAlive())
            {
                horizontalBar!.Size = bounds.Width > 0 ? Math.Clamp(viewRect.Width / bounds.Width, 0, 1) : 1;
                horizontalBar.SetValueQuietly(GetNormalized(0));
            }
            if (verticalBar.IsAlive())
            {
                verticalBar!.Size = bounds.Height > 0 ? Math.Clamp(viewRect.Height / bounds.Height, 0, 1) : 1;
                verticalBar.SetValueQuietly(GetNormalized(1));
            }
        }
        finally
        {
            updatingBars = false;
        }
    }

    private void OnHorizontalBar(float v)
    {
        if (!updatingBars) HorizontalPosition = v;
    }

    private void OnVerticalBar(float v)
    {
        if (!updatingBars) VerticalPosition = v;
    }

    private static void Hook(ref CanvasScrollBar? field, CanvasScrollBar? value, Action<float> handler)
    {
        if (field is not null) field.ValueChanged -= handler;
        field = value;
        if (field is not null) field.ValueChanged += handler;
    }

    protected override void OnDisabled()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }
}
