using System.Collections;

namespace Tavra;

/// <summary>
/// A part of a scene object. Derive from it and override the callbacks you need; the frame loop
/// calls only the callbacks a type overrides. Construct components only through
/// <see cref="SceneObject.Add{T}"/>; the owner is set before <see cref="Awake"/> runs.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private bool isOn;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    /// <summary>The owner's name.</summary>
    public override string Name
    {
        get => Owner.Name;
        set => Owner.Name = value;
    }

    public string Tag => Owner.Tag;

    /// <summary>A disabled component gets no frame callbacks; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) World.Sync(this);
        }
    }

    /// <summary>True while the component is enabled on an object that is active in its tree.</summary>
    public bool IsActiveAndEnabled => IsOn;

    internal ComponentType TypeInfo { get; set; } = null!;

    internal bool IsAwake { get; set; }

    internal bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            if (value && this is Renderer renderer) renderer.RefreshCaches();
            if (TypeInfo.LiveLists.Length > 0) LiveComponents.Switch(this, value);
            if (TickSlots is { } ticks) World.SwitchTicks(this, ticks, value);
        }
    }

    /// <summary>This component's place in each per-frame callback list it is in (-1: not in it).</summary>
    internal int[]? TickSlots { get; set; }

    /// <summary>This component's place in each live list its type is kept in (see <see cref="LiveComponents"/>).</summary>
    internal int[]? LiveSlots { get; set; }

    internal bool HasStarted { get; set; }

    internal bool StartQueued { get; set; }

    internal bool DestroyQueued { get; set; }

    internal List<Routine>? Routines { get; set; }

    public T? Get<T>() where T : class => Owner.Get<T>();

    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.DestroyLater(this);

    /// <summary>Removes this component now.</summary>
    public void DestroyNow() => World.DestroyNow(this);

    /// <summary>Starts a routine: it runs now up to its first wait, then once its waits are over.</summary>
    public Routine StartRoutine(IEnumerator steps) => RoutineRunner.Start(this, steps);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => RoutineRunner.StopAll(this);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public DelayedCall CallLater(string methodName, float delaySeconds) => DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels the pending delayed calls of that method.</summary>
    public void CancelCallLater(string methodName) => DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelAllCallsLater() => DelayedCalls.Cancel(this, null);

    public bool HasCallLater(string methodName) => DelayedCalls.IsPending(this, methodName);

    /// <summary>Runs one callback for the frame loop (the callbacks themselves are protected).</summary>
    internal void Invoke(Callback callback, bool paused = false)
    {
        switch (callback)
        {
            case Callback.Awake: Awake(); break;
            case Callback.Enabled: OnEnabled(); break;
            case Callback.Start: Start(); break;
            case Callback.FixedStep: OnFixedStep(); break;
            case Callback.Frame: OnFrame(); break;
            case Callback.LateFrame: OnLateFrame(); break;
            case Callback.Draw: OnDraw(); break;
            case Callback.GuiPass: OnGuiPass(); break;
            case Callback.Disabled: OnDisabled(); break;
            case Callback.Destroyed: OnDestroyed(); break;
            case Callback.AppPause: OnAppPause(paused); break;
            case Callback.AppQuit: OnAppQuit(); break;
        }
    }

    /// <summary>Once, when the component is first on an active object (added or activated).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, at the start of the first frame phase the component takes part in.</summary>
    protected virtual void Start() { }

    /// <summary>Each fixed step of scaled time.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>Each frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Each frame, after the frame update, the routines and the delayed calls.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Each frame, when the drawing is described.</summary>
    protected virtual void OnDraw() { }

    /// <summary>Each frame, in the immediate-mode GUI pass.</summary>
    protected virtual void OnGuiPass() { }

    /// <summary>Each time the component stops being enabled on an active object (destroying included).</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Once, when the component is destroyed (only when it was awake).</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>When the application pauses (true) or resumes (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>When the application quits.</summary>
    protected virtual void OnAppQuit() { }
}
