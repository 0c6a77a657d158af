namespace Tavra.Canvas;

/// <summary>
/// Turns the frame's touches (the mouse's left button is touch 0) into pointer events on canvas
/// objects: entered and left as the pointer moves over objects, pressed and released, clicked when a
/// press comes up on the object it went down on, drag started once a press moved past
/// <see cref="DragThreshold"/>, dragged, drag ended, and selected or deselected as presses move the
/// selection. Each event goes to the nearest object, from the one hit upward, that has a receiver of
/// that kind; every such receiver on that object is called.
///
/// A drag taken by another object than the pressed one (a scroll view under a button) releases the
/// press and cancels its click, so a swipe across a list does not click the item it started on.
/// </summary>
public sealed class CanvasEventSystem : Component
{
    private static CanvasEventSystem? current;

    private readonly Dictionary<int, PointerInfo> pointers = new();
    private readonly List<CanvasHit> hits = new();
    private readonly HashSet<int> seen = new();
    private readonly List<SceneObject> oldChain = new();
    private readonly List<SceneObject> newChain = new();
    private readonly Dictionary<int, SceneObject?> lastPress = new();
    private SceneObject? selected;

    /// <summary>The event system in use: the last one enabled that is still alive.</summary>
    public static CanvasEventSystem? Current => current.IsAlive() && current!.IsActiveAndEnabled ? current : null;

    /// <summary>How far (pixels) a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Two clicks on one object within this many seconds count as a double click.</summary>
    public float MultiClickSeconds { get; set; } = 0.3f;

    /// <summary>Whether the mouse, with no button held, moves the hover of pointer 0.</summary>
    public bool MouseHover { get; set; } = true;

    public SceneObject? Selected => selected.IsAlive() ? selected : null;

    public IReadOnlyDictionary<int, PointerInfo> Pointers => pointers;

    /// <summary>Every canvas hit under a screen point, topmost first.</summary>
    public static void HitTestAll(Vector2 screenPoint, List<CanvasHit> results)
    {
        results.Clear();
        var testers = LiveComponents<CanvasHitTester>.Items;
        for (int i = 0; i < testers.Count; i++) testers[i].HitTest(screenPoint, results);
        results.Sort(CanvasHitTester.TopFirst.Instance);
    }

    /// <summary>True when some canvas graphic that takes hits lies under the screen point.</summary>
    public static bool IsOverCanvas(Vector2 screenPoint)
    {
        HitTestAll(screenPoint, OverScratch);
        bool over = OverScratch.Count > 0;
        OverScratch.Clear();
        return over;
    }

    private static readonly List<CanvasHit> OverScratch = new();

    /// <summary>Makes <paramref name="obj"/> the selection, telling the old one it lost it and the new one it has it.</summary>
    public void Select(SceneObject? obj, PointerInfo? pointer = null)
    {
        if (ReferenceEquals(obj, Selected)) return;
        pointer ??= Pointer(0);
        SceneObject? old = Selected;
        selected = obj;
        if (old is not null) Send<IDeselectedReceiver>(old, r => r.OnDeselected(pointer));
        if (obj is not null) Send<ISelectedReceiver>(obj, r => r.OnSelected(pointer));
    }

    protected override void OnEnabled() => current = this;

    protected override void OnDisabled()
    {
        foreach (PointerInfo p in pointers.Values)
        {
            if (p.IsPressed) Release(p, canceled: true);
            Hover(p, null);
        }
        if (ReferenceEquals(current, this)) current = null;
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(Current, this)) return;
        Process();
    }

    /// <summary>Handles this frame's touches and mouse.</summary>
    public void Process()
    {
        seen.Clear();
        foreach (Touch touch in Input.Touches)
        {
            PointerInfo p = Pointer(touch.FingerId);
            seen.Add(touch.FingerId);
            Move(p, touch.Position, touch.Phase == TouchPhase.Began);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Hover(p, p.Hit?.Object);
                    Press(p);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hover(p, p.Hit?.Object);
                    Drag(p);
                    break;
                default:
                    Drag(p);
                    if (p.IsPressed) Release(p, touch.Phase == TouchPhase.Canceled);
                    if (touch.FingerId != 0 || !Input.MouseIsTouch) Hover(p, null);
                    break;
            }
        }
        // A finger that went without an end is let go of.
        foreach (PointerInfo p in pointers.Values)
        {
            if (seen.Contains(p.PointerId) || !p.IsPressed) continue;
            Release(p, canceled: true);
            Hover(p, null);
        }
        if (MouseHover && Input.MouseIsTouch && !seen.Contains(0))
        {
            PointerInfo mouse = Pointer(0);
            if (!mouse.IsPressed)
            {
                Move(mouse, Input.MousePosition, false);
                Hover(mouse, mouse.Hit?.Object);
            }
        }
        if (Input.Wheel != 0 && pointers.TryGetValue(0, out PointerInfo? wheel) && wheel.Hovered is not null)
        {
            wheel.Wheel = Input.Wheel;
            SendUp<IWheelReceiver>(wheel.Hit?.Object, r => r.OnWheel(wheel));
            wheel.Wheel = 0;
        }
    }

    private PointerInfo Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out PointerInfo? p)) pointers[id] = p = new PointerInfo(id);
        return p;
    }

    private void Move(PointerInfo p, Vector2 position, bool began)
    {
        p.Delta = began ? Vector2.Zero : position - p.Position;
        p.Position = position;
        HitTestAll(position, hits);
        p.Hit = hits.Count > 0 ? hits[0] : null;
    }

    private void Press(PointerInfo p)
    {
        SceneObject? target = p.Hit?.Object;
        p.IsPressed = true;
        p.IsDragging = false;
        p.EligibleForClick = true;
        p.PressPosition = p.Position;
        p.PressHit = p.Hit;

        Select(FindUp<ISelectedReceiver>(target), p);
        SceneObject? clickTarget = FindUp<IPointerClickedReceiver>(target);
        SceneObject? pressed = SendUp<IPointerPressedReceiver>(target, r => r.OnPointerPressed(p)) ?? clickTarget;
        double now = Time.UnscaledSinceStart;
        SceneObject? previous = lastPress.GetValueOrDefault(p.PointerId);
        p.ClickCount = pressed is not null && ReferenceEquals(pressed, previous) && now - p.ClickTime < MultiClickSeconds ? p.ClickCount + 1 : 1;
        p.Pressed = pressed;
        lastPress[p.PointerId] = pressed;
        p.ClickTarget = clickTarget;
        p.DragTarget = FindUp<IDragStartedReceiver>(target) ?? FindUp<IDraggedReceiver>(target);
    }

    private void Drag(PointerInfo p)
    {
        if (!p.IsPressed || p.DragTarget is null) return;
        if (!p.IsDragging && (p.Position - p.PressPosition).Length >= DragThreshold)
        {
            p.IsDragging = true;
            Send<IDragStartedReceiver>(p.DragTarget, r => r.OnDragStarted(p));
            if (!ReferenceEquals(p.Pressed, p.DragTarget))
            {
                if (p.Pressed is not null) Send<IPointerReleasedReceiver>(p.Pressed, r => r.OnPointerReleased(p));
                p.EligibleForClick = false;
                p.Pressed = null;
            }
        }
        if (p.IsDragging && p.Delta.LengthSquared > 0 && p.DragTarget is not null)
            Send<IDraggedReceiver>(p.DragTarget, r => r.OnDragged(p));
    }

    private void Release(PointerInfo p, bool canceled)
    {
        if (p.Pressed is not null) Send<IPointerReleasedReceiver>(p.Pressed, r => r.OnPointerReleased(p));
        SceneObject? clickHere = FindUp<IPointerClickedReceiver>(p.Hit?.Object);
        if (!canceled && p.EligibleForClick && p.ClickTarget is not null && ReferenceEquals(clickHere, p.ClickTarget))
        {
            p.ClickTime = Time.UnscaledSinceStart;
            Send<IPointerClickedReceiver>(p.ClickTarget, r => r.OnPointerClicked(p));
        }
        if (p.IsDragging && p.DragTarget is not null) Send<IDragEndedReceiver>(p.DragTarget, r => r.OnDragEnded(p));
        p.IsPressed = false;
        p.IsDragging = false;
        p.Pressed = null;
        p.ClickTarget = null;
        p.DragTarget = null;
        p.PressHit = null;
    }

    // Leaves the objects of the old hover chain that the new one does not share, deepest first, then enters the new ones.
    private void Hover(PointerInfo p, SceneObject? target)
    {
        SceneObject? old = p.Hovered.IsAlive() ? p.Hovered : null;
        if (ReferenceEquals(old, target)) return;
        Chain(old, oldChain);
        Chain(target, newChain);
        p.Hovered = target;
        foreach (SceneObject o in oldChain.ToArray())
            if (!newChain.Contains(o)) Send<IPointerLeftReceiver>(o, r => r.OnPointerLeft(p));
        foreach (SceneObject o in newChain.ToArray())
            if (!oldChain.Contains(o)) Send<IPointerEnteredReceiver>(o, r => r.OnPointerEntered(p));
    }

    private static void Chain(SceneObject? from, List<SceneObject> chain)
    {
        chain.Clear();
        for (Transform? t = from?.Transform; t is not null; t = t.Parent) chain.Add(t.Owner);
    }

    /// <summary>The nearest object from <paramref name="from"/> upward with an enabled receiver of kind <typeparamref name="T"/>.</summary>
    public static SceneObject? FindUp<T>(SceneObject? from) where T : class
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
            foreach (Component c in t.Owner.AllComponents)
                if (c is T && c.IsActiveAndEnabled) return t.Owner;
        return null;
    }

    private static SceneObject? SendUp<T>(SceneObject? from, Action<T> call) where T : class
    {
        SceneObject? target = FindUp<T>(from);
        if (target is not null) Send(target, call);
        return target;
    }

    /// <summary>Calls every enabled receiver of kind <typeparamref name="T"/> on <paramref name="obj"/>; an exception is logged and the others still run.</summary>
    public static void Send<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (!obj.IsAlive()) return;
        foreach (Component c in obj.AllComponents.ToArray())
        {
            if (c is not T receiver || !c.IsActiveAndEnabled) continue;
            try
            {
                call(receiver);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
