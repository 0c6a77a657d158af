namespace Tavra.Widgets;

/// <summary>
/// Lets the player drag the content of a clipping panel (the scroll view's own object and the widgets
/// below it) along <see cref="Movement"/>: the object moves and the panel's clip offset moves back, so
/// the clip region stays on screen. After a drag it glides and springs back so the content covers the
/// clip region (or sits at <see cref="ContentPivot"/> when smaller). Items below pass their drags on
/// through <see cref="ScrollDragForwarder"/>.
/// </summary>
public class WidgetScrollView : Component, IRefreshNamed, ITouchReceiver
{
    private Vector3 momentum;
    private bool pressed;
    private Bounds? cachedBounds;
    private SceneObject? cachedBoundsTarget;

    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;

    /// <summary>The axes a custom movement allows (each 0 or 1, or any weight).</summary>
    public Vector2 CustomMovement { get; set; } = new(1, 0);

    public DragEffect DragEffect { get; set; } = DragEffect.MomentumAndSpring;

    /// <summary>Keeps the content over the clip region after a drag.</summary>
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Refuses drags along an axis whose content fits the clip region.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>Where content smaller than the clip region sits, and what <see cref="ResetPosition"/> returns to.</summary>
    public WidgetPivot ContentPivot { get; set; } = WidgetPivot.TopLeft;

    /// <summary>Strength of the spring back inside the bounds.</summary>
    public float SpringStrength { get; set; } = 13;

    public bool IsDragging => pressed;

    public WidgetPanel Panel => Owner.Get<WidgetPanel>() ?? throw new InvalidOperationException($"the scroll view on \"{Owner.Name}\" needs a panel beside it");

    public event Action? Moved;
    public event Action? DragStarted;
    public event Action? DragFinished;

    /// <summary>The content's bounds in the scroll view's own space: every visible widget below it.</summary>
    public Bounds ContentBounds => BoundsOf(null);

    /// <summary>The bounds of the visible widgets under a target (under the scroll view when none), in the scroll view's own space.</summary>
    public Bounds BoundsOf(SceneObject? target)
    {
        if (cachedBounds is { } b && cachedBoundsTarget == target) return b;
        SceneObject root = target.IsAlive() ? target! : Owner;
        bool any = false;
        var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (Widget w in root.GetAllInChildren<Widget>())
        {
            if (!w.IsVisible || w.Owner.Get<WidgetPanel>() is not null && w.Owner != Owner) continue;
            foreach (Vector3 corner in w.WorldCorners)
            {
                Vector3 p = Transform.ToLocalPoint(corner);
                if (!any) { bounds = new Bounds(p, Vector3.Zero); any = true; }
                else bounds.Encapsulate(p);
            }
        }
        cachedBounds = bounds;
        cachedBoundsTarget = target;
        return bounds;
    }

    /// <summary>Forgets the content bounds; they are measured again when next needed.</summary>
    public void InvalidateBounds() => cachedBounds = null;

    private Vector2 Axes => Movement switch
    {
        ScrollMovement.Horizontal => new Vector2(1, 0),
        ScrollMovement.Vertical => new Vector2(0, 1),
        ScrollMovement.Unrestricted => new Vector2(1, 1),
        _ => CustomMovement,
    };

    public virtual void OnPress(bool isPressed) => Press(isPressed);

    public virtual void OnDrag(Vector2 delta) => Drag(delta);

    /// <summary>A touch went down (true) or up (false) on the content.</summary>
    public void Press(bool isPressed)
    {
        if (!IsActiveAndEnabled) return;
        if (isPressed)
        {
            pressed = true;
            momentum = Vector3.Zero;
            InvalidateBounds();
            if (Owner.Get<SpringMover>() is { } spring) spring.Enabled = false;
            DragStarted?.Invoke();
            return;
        }
        if (!pressed) return;
        pressed = false;
        if (DragEffect == DragEffect.None || momentum.LengthSquared < 1e-4f) Settle();
        DragFinished?.Invoke();
    }

    /// <summary>The pressed touch moved by a screen delta in pixels.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (!pressed || !IsActiveAndEnabled) return;
        Vector3 local = ScreenDeltaToLocal(screenDelta);
        Vector2 axes = Axes;
        if (DisableDragIfFits)
        {
            Vector2 view = Panel.ViewSize;
            Bounds b = ContentBounds;
            if (b.Size.X <= view.X) axes.X = 0;
            if (b.Size.Y <= view.Y) axes.Y = 0;
        }
        var offset = new Vector3(local.X * axes.X, local.Y * axes.Y, 0);
        if (offset.LengthSquared == 0) return;
        // Momentum follows the recent drag, per frame, and carries on after the release.
        momentum = momentum * 0.5f + offset * 0.5f;
        MoveRelative(offset);
    }

    /// <summary>Moves the content by an offset in the parent's space; the clip region stays on screen.</summary>
    public void MoveRelative(Vector3 offset)
    {
        Transform.LocalPosition += offset;
        CounterMoveClip(Owner, offset);
        NotifyMoved();
    }

    internal static void CounterMoveClip(SceneObject obj, Vector3 parentOffset)
    {
        if (obj.Get<WidgetPanel>() is not { } panel) return;
        Vector3 s = obj.Transform.LocalScale;
        panel.ClipOffset -= new Vector2(s.X == 0 ? 0 : parentOffset.X / s.X, s.Y == 0 ? 0 : parentOffset.Y / s.Y);
    }

    internal void NotifyMoved()
    {
        InvalidateBounds();
        Moved?.Invoke();
    }

    /// <summary>The move (in the parent's space) that brings the content back over the clip region.</summary>
    public Vector3 ConstrainOffset(SceneObject? boundsTarget = null)
    {
        Bounds b = BoundsOf(boundsTarget);
        Rect clip = Panel.Clipping == PanelClipping.None ? RectOf(Panel.LocalCorners) : Panel.ClipRect;
        Vector2 pivot = ContentPivot.Fraction();
        Vector2 axes = Axes;
        float dx = axes.X != 0 ? Constrain(b.Min.X, b.Max.X, clip.XMin, clip.XMax, pivot.X) : 0;
        float dy = axes.Y != 0 ? Constrain(b.Min.Y, b.Max.Y, clip.YMin, clip.YMax, pivot.Y) : 0;
        Vector3 s = Transform.LocalScale;
        return new Vector3(dx * s.X, dy * s.Y, 0);
    }

    private static float Constrain(float min, float max, float clipMin, float clipMax, float pivot)
    {
        float size = max - min, view = clipMax - clipMin;
        if (size <= view)
        {
            // Smaller than the view: sit at the pivot's side.
            float target = clipMin + (view - size) * pivot;
            return target - min;
        }
        if (min > clipMin) return clipMin - min;
        if (max < clipMax) return clipMax - max;
        return 0;
    }

    private static Rect RectOf(Vector3[] c) => Rect.FromMinMax(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));

    /// <summary>Brings the content back over the clip region: at once, or with the spring.</summary>
    public void RestrictWithinBounds(bool instant)
    {
        Vector3 offset = ConstrainOffset();
        if (offset.LengthSquared < 1e-6f) return;
        if (instant) MoveRelative(offset);
        else SpringMover.Begin(Owner, Transform.LocalPosition + offset, SpringStrength);
    }

    /// <summary>
    /// Places the content by fractions of its scroll range: x 0 shows its left edge, 1 its right; y 0
    /// its top, 1 its bottom. The bounds of <paramref name="boundsTarget"/>'s widgets stand in for the
    /// content's when given.
    /// </summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars = false, SceneObject? boundsTarget = null)
    {
        InvalidateBounds();
        Bounds b = BoundsOf(boundsTarget);
        Rect clip = Panel.ClipRect;
        Vector2 axes = Axes;
        float ox = axes.X != 0 ? MathUtil.Lerp(clip.XMin - b.Min.X, clip.XMax - b.Max.X, x) : 0;
        float oy = axes.Y != 0 ? MathUtil.Lerp(clip.YMax - b.Max.Y, clip.YMin - b.Min.Y, y) : 0;
        Vector3 s = Transform.LocalScale;
        if (ox != 0 || oy != 0) MoveRelative(new Vector3(ox * s.X, oy * s.Y, 0));
        InvalidateBounds();
    }

    /// <summary>The content's place as fractions of its scroll range (see <see cref="SetDragAmount"/>).</summary>
    public Vector2 DragAmount
    {
        get
        {
            Bounds b = ContentBounds;
            Rect clip = Panel.ClipRect;
            float rx = b.Size.X - clip.Width, ry = b.Size.Y - clip.Height;
            float x = rx > 0 ? (clip.XMin - b.Min.X) / rx : 0;
            float y = ry > 0 ? (b.Max.Y - clip.YMax) / ry : 0;
            return new Vector2(x, y);
        }
    }

    /// <summary>Puts the content back at its start (the content pivot's corner).</summary>
    public virtual void ResetPosition()
    {
        if (!IsActiveAndEnabled) return;
        InvalidateBounds();
        Vector2 p = ContentPivot.Fraction();
        SetDragAmount(p.X, 1 - p.Y, false);
        SetDragAmount(p.X, 1 - p.Y, true);
    }

    protected override void OnFrame()
    {
        if (pressed || momentum.LengthSquared < 1e-4f) return;
        // Glide on, losing most of the speed within about a third of a second.
        float dt = Time.UnscaledDelta;
        Vector3 step = momentum * MathF.Min(1, dt * 30);
        momentum *= MathF.Exp(-9 * dt);
        MoveRelative(step);
        if (RestrictWithinPanel && ConstrainOffset().LengthSquared > 1e-4f) momentum *= 0.5f;
        if (momentum.LengthSquared < 1e-4f)
        {
            momentum = Vector3.Zero;
            Settle();
        }
    }

    private void Settle()
    {
        if (RestrictWithinPanel) RestrictWithinBounds(false);
    }

    private Vector3 ScreenDeltaToLocal(Vector2 screenDelta)
    {
        Camera? camera = WidgetCamera.CameraForLayer(Owner.Layer)?.Camera ?? WidgetCamera.CurrentCamera;
        if (camera is null) return new Vector3(screenDelta.X, screenDelta.Y, 0);
        float depth = camera.WorldToScreen(Transform.Position).Z;
        Vector3 w0 = camera.ScreenToWorld(new Vector3(0, 0, depth));
        Vector3 w1 = camera.ScreenToWorld(new Vector3(screenDelta.X, screenDelta.Y, depth));
        Vector3 world = w1 - w0;
        return Transform.Parent is { } parent ? parent.ToLocalVector(world) : world;
    }
}
