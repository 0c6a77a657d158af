/*
 * Gives widget tests a clean engine, a UI root and helpers that build objects and feed input.
 * Engine, camera, hooks and log output are static, so the constructor resets them before it
 * creates the root, and Dispose resets the first three again. Input helpers fill one InputFrame
 * and pass it to Frame, which runs one engine step. TouchLog records what the widgets were told
 * during that step.
 */
namespace Tavra.Widgets.Tests;

/// <summary>
/// A fresh engine on a virtual clock with a UI root 720 units high on a 1280 x 720 screen, so one
/// widget unit is one pixel and screen (640, 360) is the root's origin.
/// </summary>
public abstract class WidgetTestBase : IDisposable
{
    protected readonly VirtualTimeSource Clock = new();
    protected readonly StringWriter Log = new();
    protected readonly WidgetScreenRoot Root;
    protected static readonly IGlyphFont TestFont = new FixedAdvanceFont(20, 10);

    protected WidgetTestBase()
    {
        // The virtual clock and the fixed seed make time and random numbers the same on every run.
        Tavra.Engine.Reset(Clock, new SeededRandomSource(1));
        WidgetCamera.ResetState();
        WidgetHooks.Reset();
        Application.SetScreenSize(1280, 720);
        // Engine messages go to a string writer, so a test can look for a logged exception.
        EngineLog.Output = Log;
        Root = WidgetScreenRoot.Create();
    }

    public virtual void Dispose()
    {
        WidgetCamera.ResetState();
        WidgetHooks.Reset();
        Tavra.Engine.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Screen point of a widget-space point under the root.</summary>
    protected static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    /// <summary>
    /// A null parent means the UI root. The position is set after attaching, so x and y count from
    /// the parent.
    /// </summary>
    protected SceneObject Make(string name, Transform? parent = null, float x = 0, float y = 0)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent ?? Root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        return obj;
    }

    protected WidgetPanel Panel(string name, int depth = 0, Transform? parent = null)
    {
        var panel = Make(name, parent).Add<WidgetPanel>();
        panel.Depth = depth;
        return panel;
    }

    /// <summary>A sprite widget with a collider sized to it.</summary>
    protected WidgetSprite Box(string name, Transform parent, float x, float y, int w = 100, int h = 100, int depth = 0)
    {
        var obj = Make(name, parent, x, y);
        obj.Add<BoxCollider>();
        var sprite = obj.Add<WidgetSprite>();
        sprite.Width = w;
        sprite.Height = h;
        sprite.Depth = depth;
        sprite.AutoResizeCollider = true;
        // Fits the collider to the size set above, so a test can raycast before it has stepped a
        // frame.
        sprite.ResizeCollider();
        return sprite;
    }

    /// <summary>
    /// Input and time must be in place before the step that reads them. Without an input the frame
    /// holds no buttons, keys or touches, which releases whatever was held before.
    /// </summary>
    protected void Frame(InputFrame? input = null, double seconds = 0.02)
    {
        Input.BeginFrame(input ?? new InputFrame());
        Clock.Advance(seconds);
        FrameDriver.Step();
    }

    /// <summary>
    /// Passes what is held now, not what changed: a press is a call with left true, and the release
    /// is a later call without it.
    /// </summary>
    protected void Mouse(Vector2 at, bool left = false, bool right = false, double seconds = 0.02, params Key[] keys)
    {
        var f = new InputFrame { MousePosition = at };
        f.MouseHeld[0] = left;
        f.MouseHeld[1] = right;
        f.KeysHeld.UnionWith(keys);
        Frame(f, seconds);
    }

    /// <summary>
    /// The frame holds this one finger only, so two fingers at once need a hand-made InputFrame.
    /// </summary>
    protected void Finger(int id, Vector2 at, TouchPhase phase, Vector2 delta = default)
    {
        var f = new InputFrame();
        f.Touches.Add(new Touch(id, at, delta, phase));
        Frame(f);
    }
}

/// <summary>Writes every notification its object gets into a shared list.</summary>
public sealed class TouchLog : Component, ITouchReceiver
{
    /// <summary>
    /// Static, so tests that read it must not run at the same time and must clear it first.
    /// </summary>
    public static readonly List<string> Seen = new();

    private void Add(string what) => Seen.Add($"{Owner.Name}:{what}");

    public void OnHover(bool isOver) => Add(isOver ? "hover" : "unhover");
    public void OnPress(bool isPressed) => Add(isPressed ? "press" : "release");
    public void OnClick() => Add($"click{WidgetCamera.CurrentTouchId}");
    public void OnLongPress() => Add("long");
    public void OnDragStart() => Add("dragstart");
    /// <summary>
    /// Rounds each part to a whole number, so a delta of (7, 0) is written as "drag7,0".
    /// </summary>
    public void OnDrag(Vector2 delta) => Add($"drag{delta.X:0},{delta.Y:0}");
    public void OnDragOver(SceneObject dragged) => Add("over:" + dragged.Name);
    public void OnDragOut(SceneObject dragged) => Add("out:" + dragged.Name);
    public void OnDrop(SceneObject dragged) => Add("drop:" + dragged.Name);
    public void OnDragEnd() => Add("dragend");
}
