namespace Tavra.Widgets;

/// <summary>
/// Moves an object's local position toward a target like a stiff spring (a share of the way each frame,
/// by <see cref="Strength"/>), keeping the clip region of a panel on the object where it was on screen,
/// and switches itself off on arrival after telling <see cref="Arrived"/>.
/// </summary>
public sealed class SpringMover : Component
{
    public Vector3 Target { get; set; }

    /// <summary>Higher arrives sooner: each second the remaining way shrinks by a factor of e^Strength.</summary>
    public float Strength { get; set; } = 10;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public event Action<SpringMover>? Arrived;

    /// <summary>Gets or adds a mover on the object and sets it going.</summary>
    public static SpringMover Begin(SceneObject obj, Vector3 target, float strength)
    {
        SpringMover mover = obj.Get<SpringMover>() ?? obj.Add<SpringMover>();
        mover.Target = target;
        mover.Strength = strength;
        mover.Enabled = true;
        return mover;
    }

    protected override void OnFrame() => Advance(IgnoreTimeScale ? Time.UnscaledDelta : Time.Delta);

    /// <summary>Moves on by some seconds (the frame callback does this each frame).</summary>
    public void Advance(float seconds)
    {
        Vector3 before = Transform.LocalPosition;
        float share = 1 - MathF.Exp(-Strength * MathF.Max(0, seconds));
        Vector3 after = before + (Target - before) * share;
        bool arrived = (Target - after).LengthSquared < 0.0001f;
        if (arrived) after = Target;
        MoveTo(after);
        if (!arrived) return;
        Enabled = false;
        if (Arrived is { } handlers)
            foreach (Action<SpringMover> h in handlers.GetInvocationList().Cast<Action<SpringMover>>())
            {
                try { h(this); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
    }

    private void MoveTo(Vector3 position)
    {
        Vector3 offset = position - Transform.LocalPosition;
        Transform.LocalPosition = position;
        WidgetScrollView.CounterMoveClip(Owner, offset);
        Owner.Get<WidgetScrollView>()?.NotifyMoved();
    }
}
