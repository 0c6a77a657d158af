namespace Tavra.Widgets;

/// <summary>
/// Turns touches and the mouse into notifications (<see cref="ITouchReceiver"/>) for the objects they
/// are on. Put it beside a <see cref="Tavra.Camera"/>; the first enabled one (cameras by depth) runs
/// the dispatch once a frame for all of them. What a touch is on is found by ray casts from each UI
/// camera, the deepest first, against the box colliders of the layers it handles: of the hits, the one
/// in the deepest panel and then of the deepest widget wins; invisible widgets and hits outside a
/// panel's clip region do not count.
/// </summary>
public sealed class WidgetCamera : Component
{
    private static readonly WidgetPointer[] mouse = [new(-1), new(-2), new(-3)];
    private static readonly Dictionary<int, WidgetPointer> fingers = new();
    private static readonly List<WidgetPointer> activeTouches = new();
    private static readonly List<Func<Vector2, bool>> covers = new();
    private static SceneObject? hovered;
    private static int lastDispatchFrame = -1;
    private static WidgetCamera? current;

    public Camera Camera => Owner.Get<Camera>() ?? throw new InvalidOperationException($"the UI camera on \"{Owner.Name}\" needs a camera beside it");

    /// <summary>Whether this camera's widgets take touches.</summary>
    public bool HandlesEvents { get; set; } = true;

    /// <summary>Layers whose colliders this camera's touches test; by default the layers it draws.</summary>
    public int? EventMask { get; set; }

    /// <summary>Pixels a mouse must move with a button down before a drag starts.</summary>
    public float MouseDragThreshold { get; set; } = 4;

    /// <summary>Pixels a finger must move before a drag starts.</summary>
    public float TouchDragThreshold { get; set; } = 40;

    /// <summary>Seconds a touch stays down without dragging before the long press is sent.</summary>
    public float LongPressSeconds { get; set; } = 0.5f;

    /// <summary>While true, no UI camera dispatches anything.</summary>
    public static bool IgnoreAllEvents { get; set; }

    /// <summary>The object that takes presses no widget takes (a full-screen catcher), or none.</summary>
    public static SceneObject? FallThrough { get; set; }

    /// <summary>Whether something drawn over every UI camera (a modal backdrop on an overlay canvas)
    /// takes the touch at a screen point: there a touch reaches no widget, not even the fall-through.</summary>
    public static bool IsCovered(Vector2 screenPoint)
    {
        foreach (Func<Vector2, bool> cover in covers)
            if (cover(screenPoint)) return true;
        return false;
    }

    /// <summary>Adds a test of <see cref="IsCovered"/>; adding one twice keeps one.</summary>
    public static void AddCover(Func<Vector2, bool> cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        if (!covers.Contains(cover)) covers.Add(cover);
    }

    public static void RemoveCover(Func<Vector2, bool> cover) => covers.Remove(cover);

    /// <summary>The pointer being handled while notifications run (also the last one afterwards).</summary>
    public static WidgetPointer? CurrentTouch { get; private set; }

    /// <summary>The id of <see cref="CurrentTouch"/>: -1, -2, -3 for the mouse buttons, else the finger id.</summary>
    public static int CurrentTouchId => CurrentTouch?.Id ?? -100;

    /// <summary>The fingers down now, in the order they went down.</summary>
    public static IReadOnlyList<WidgetPointer> ActiveTouches => activeTouches;

    /// <summary>The mouse records: left (-1), right (-2), middle (-3) button.</summary>
    public static IReadOnlyList<WidgetPointer> MouseRecords => mouse;

    /// <summary>The object under the mouse while no button is down.</summary>
    public static SceneObject? HoveredObject => hovered;

    /// <summary>The last ray-cast hit that found an object.</summary>
    public static RayHit? LastHit { get; private set; }

    /// <summary>The world point of <see cref="LastHit"/> (zero before any hit).</summary>
    public static Vector3 LastHitPoint { get; private set; }

    /// <summary>The screen position of the last touch handled.</summary>
    public static Vector2 LastTouchPosition { get; private set; }

    /// <summary>Raised before <see cref="ClearTouches"/> forgets the touches.</summary>
    public static event Action? TouchesClearing;

    /// <summary>Raised when a press lands on nothing but the fall-through object.</summary>
    public static event Action? PressedOnNothing;

    /// <summary>The UI camera of the event being handled, else the first enabled one.</summary>
    public static WidgetCamera? Current => current.IsAlive() && current!.IsActiveAndEnabled ? current : Main;

    /// <summary>The camera of <see cref="Current"/>; what the game projects world points into the UI with.</summary>
    public static Camera? CurrentCamera => Current?.Camera;

    /// <summary>The first enabled UI camera, cameras taken by depth.</summary>
    public static WidgetCamera? Main
    {
        get
        {
            foreach (Camera c in Camera.All)
                if (c.Get<WidgetCamera>() is { IsActiveAndEnabled: true } w) return w;
            return null;
        }
    }

    /// <summary>The enabled UI camera that draws a layer, or none.</summary>
    public static WidgetCamera? CameraForLayer(int layer)
    {
        foreach (Camera c in Camera.All)
            if (c.DrawsLayer(layer) && c.Get<WidgetCamera>() is { IsActiveAndEnabled: true } w) return w;
        return null;
    }

    /// <summary>Forgets every touch in progress: the current touch, the active fingers and what the left button pressed.</summary>
    public static void ClearTouches()
    {
        TouchesClearing?.Invoke();
        CurrentTouch = null;
        foreach (WidgetPointer p in activeTouches) p.Forget();
        activeTouches.Clear();
        fingers.Clear();
        mouse[0].Forget();
    }

    /// <summary>Starts the static state afresh (the engine was reset).</summary>
    public static void ResetState()
    {
        foreach (WidgetPointer p in mouse) p.Forget();
        fingers.Clear();
        activeTouches.Clear();
        hovered = null;
        lastDispatchFrame = -1;
        current = null;
        CurrentTouch = null;
        LastHit = null;
        LastHitPoint = Vector3.Zero;
        LastTouchPosition = Vector2.Zero;
        FallThrough = null;
        covers.Clear();
        IgnoreAllEvents = false;
        TouchesClearing = null;
        PressedOnNothing = null;
    }

    /// <summary>
    /// The widget depth a hit on this object counts with: its own widget's, else the deepest visible
    /// widget below it, else 0.
    /// </summary>
    public static int RaycastDepth(SceneObject obj)
    {
        if (obj.Get<Widget>() is { } own) return own.Depth;
        int best = 0;
        bool any = false;
        foreach (Widget w in obj.GetAllInChildren<Widget>())
            if (w.IsVisible && (!any || w.Depth > best)) { best = w.Depth; any = true; }
        return best;
    }

    /// <summary>The object a touch at this screen point is on, by the rules above, kept as the last hit; false when none.</summary>
    public static bool Raycast(Vector2 screenPoint, out RayHit hit)
    {
        if (!FindHit(screenPoint, out hit)) return false;
        LastHit = hit;
        LastHitPoint = hit.Point;
        return true;
    }

    /// <summary>The same test as <see cref="Raycast"/> without touching the last hit (for looking, not touching).</summary>
    public static bool FindHit(Vector2 screenPoint, out RayHit hit)
    {
        hit = default;
        List<Camera> cameras = Camera.All;
        for (int i = cameras.Count - 1; i >= 0; i--)
        {
            if (cameras[i].Get<WidgetCamera>() is not { IsActiveAndEnabled: true, HandlesEvents: true } ui) continue;
            if (!cameras[i].PixelRect.Contains(screenPoint)) continue;
            if (ui.BestHit(screenPoint, out hit)) return true;
        }
        return false;
    }

    private bool BestHit(Vector2 screenPoint, out RayHit best)
    {
        best = default;
        Camera camera = Camera;
        Ray ray = camera.RayThroughScreen(screenPoint);
        int mask = (EventMask ?? camera.CullingMask) & camera.CullingMask;
        float reach = MathF.Abs(camera.FarClip - camera.NearClip) + 1;
        bool found = false;
        (int Panel, int Widget) bestKey = default;
        foreach (RayHit hit in Physics.RayCastAll(ray, reach, mask))
        {
            SceneObject obj = hit.Object;
            if (obj.Get<Widget>() is { IsVisible: false }) continue;
            WidgetPanel? panel = obj.GetInParents<WidgetPanel>();
            if (panel is not null && !panel.Contains(hit.Point)) continue;
            var key = (panel?.Depth ?? int.MinValue, RaycastDepth(obj));
            if (!found || key.CompareTo(bestKey) > 0)
            {
                best = hit;
                bestKey = key;
                found = true;
            }
        }
        return found;
    }

    protected override void OnEnabled() => current ??= this;

    protected override void OnFrame()
    {
        // One dispatch a frame for all UI cameras, run by whichever gets here first.
        if (lastDispatchFrame == Time.FrameCount) return;
        lastDispatchFrame = Time.FrameCount;
        if (IgnoreAllEvents) return;
        current = this;
        if (HandlesEvents && Input.WasPressed(Key.Escape)) ClearTouches();
        if (Input.TouchCount == 0 || Input.TouchesAreMouse) DispatchMouse();
        else DispatchFingers();
    }

    private static SceneObject? ObjectAt(Vector2 screenPoint) => !IsCovered(screenPoint) && Raycast(screenPoint, out RayHit hit) ? hit.Object : null;

    private void DispatchMouse()
    {
        Vector2 position = Input.MousePosition;
        bool anyHeld = Input.IsMouseHeld(0) || Input.IsMouseHeld(1) || Input.IsMouseHeld(2);
        bool anyEdge = false;
        for (int b = 0; b < 3; b++) anyEdge |= Input.WasMousePressed(b) || Input.WasMouseReleased(b);
        SceneObject? under = ObjectAt(position);

        if (!anyHeld && !anyEdge && under != hovered)
        {
            CurrentTouch = mouse[0];
            if (hovered.IsAlive()) Notify(hovered!, r => r.OnHover(false));
            hovered = under;
            if (hovered is not null) Notify(hovered, r => r.OnHover(true));
        }

        for (int b = 0; b < 3; b++)
        {
            WidgetPointer p = mouse[b];
            p.Delta = position - p.Position;
            p.Position = position;
            p.Current = under;
            bool pressed = Input.WasMousePressed(b), released = Input.WasMouseReleased(b);
            if (!pressed && !released && !p.IsDown) continue;
            Handle(p, pressed, released, MouseDragThreshold);
            if (released && !Input.IsMouseHeld(0) && !Input.IsMouseHeld(1) && !Input.IsMouseHeld(2))
            {
                // After the last button lets go the mouse hovers what it is over again.
                hovered = null;
                if (under is not null)
                {
                    hovered = under;
                    Notify(under, r => r.OnHover(true));
                }
            }
        }
    }

    private void DispatchFingers()
    {
        foreach (Touch touch in Input.Touches)
        {
            if (!fingers.TryGetValue(touch.FingerId, out WidgetPointer? p))
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                p = new WidgetPointer(touch.FingerId);
                fingers[touch.FingerId] = p;
                activeTouches.Add(p);
            }
            bool pressed = touch.Phase == TouchPhase.Began || !p.IsDown;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            p.Delta = p.IsDown ? touch.Position - p.Position : Vector2.Zero;
            p.Position = touch.Position;
            p.Current = ObjectAt(touch.Position);
            Handle(p, pressed, released, TouchDragThreshold);
            if (released)
            {
                fingers.Remove(touch.FingerId);
                activeTouches.Remove(p);
            }
        }
        // Fingers that vanished without an end (a lost frame) are forgotten.
        for (int i = activeTouches.Count - 1; i >= 0; i--)
        {
            WidgetPointer p = activeTouches[i];
            bool present = false;
            foreach (Touch t in Input.Touches) present |= t.FingerId == p.Id;
            if (present) continue;
            fingers.Remove(p.Id);
            activeTouches.RemoveAt(i);
        }
    }

    private void Handle(WidgetPointer p, bool pressed, bool released, float threshold)
    {
        CurrentTouch = p;
        LastTouchPosition = p.Position;
        if (pressed)
        {
            p.Forget();
            p.Current = ObjectAt(p.Position);
            p.IsDown = true;
            p.PressTime = Time.RealSinceStart;
            bool covered = IsCovered(p.Position);
            p.Pressed = p.Current ?? (FallThrough.IsAlive() && !covered ? FallThrough : null);
            if (!covered && (p.Current is null || p.Current == FallThrough)) PressedOnNothing?.Invoke();
            if (p.Pressed is not null) Notify(p.Pressed, r => r.OnPress(true));
        }
        else if (p.IsDown)
        {
            p.TotalDelta += p.Delta;
            if (p.Pressed.IsAlive())
            {
                if (!p.DragStarted && p.TotalDelta.Length > threshold)
                {
                    p.DragStarted = true;
                    p.Dragged = p.Pressed;
                    Notify(p.Pressed!, r => r.OnDragStart());
                }
                if (p.DragStarted)
                {
                    if (p.Delta.LengthSquared > 0 && p.Dragged.IsAlive()) Notify(p.Dragged!, r => r.OnDrag(p.Delta));
                    UpdateDragOver(p);
                }
                else if (!p.LongPressSent && Time.RealSinceStart - p.PressTime >= LongPressSeconds)
                {
                    p.LongPressSent = true;
                    if (p.Current == p.Pressed) Notify(p.Pressed!, r => r.OnLongPress());
                }
            }
        }

        if (released && p.IsDown)
        {
            SceneObject? pressedObj = p.Pressed.IsAlive() ? p.Pressed : null;
            if (p.DragStarted)
            {
                SceneObject? dragged = p.Dragged.IsAlive() ? p.Dragged : pressedObj;
                if (p.DragOverTarget.IsAlive() && dragged is not null) Notify(p.DragOverTarget!, r => r.OnDragOut(dragged));
                if (p.Current is not null && dragged is not null && p.Current != dragged) Notify(p.Current, r => r.OnDrop(dragged));
                if (pressedObj is not null) Notify(pressedObj, r => r.OnDragEnd());
            }
            if (pressedObj is not null)
            {
                Notify(pressedObj, r => r.OnPress(false));
                if (!p.DragStarted && p.Current == pressedObj) Notify(pressedObj, r => r.OnClick());
            }
            p.Forget();
        }
    }

    private static void UpdateDragOver(WidgetPointer p)
    {
        SceneObject? over = p.Current == p.Dragged ? null : p.Current;
        if (over == p.DragOverTarget || p.Dragged is null) return;
        SceneObject dragged = p.Dragged;
        if (p.DragOverTarget.IsAlive()) Notify(p.DragOverTarget!, r => r.OnDragOut(dragged));
        p.DragOverTarget = over;
        if (over is not null) Notify(over, r => r.OnDragOver(dragged));
    }

    /// <summary>Tells every enabled touch receiver on the object; an exception from one is logged and the others still run.</summary>
    public static void Notify(SceneObject target, Action<ITouchReceiver> call)
    {
        foreach (ITouchReceiver receiver in target.GetAll<ITouchReceiver>())
        {
            if (receiver is Component { IsActiveAndEnabled: false }) continue;
            try { call(receiver); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
