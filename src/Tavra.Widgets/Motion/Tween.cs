namespace Tavra.Widgets;

/// <summary>
/// Moves one value of <see cref="Target"/> (its own object when none is set) between a start and an
/// end over <see cref="Duration"/> seconds. Progress is <see cref="Factor"/>, 0 to 1; <see cref="Step"/>
/// is how much it grows a second, its sign the direction of play. A tween plays while it is enabled
/// and disables itself when a run of style <see cref="TweenStyle.Once"/> ends, after telling
/// <see cref="Finished"/>.
/// </summary>
public abstract class Tween : Component, IRefreshNamed
{
    private float duration = 1;
    private float step = 1;
    private float delayLeft;
    private bool started;

    public virtual string RefreshEvent { get; set; } = "";
    public virtual string ClassName { get; set; } = "";

    /// <summary>The object whose value is tweened; its own object when none is set.</summary>
    public SceneObject? Target { get; set; }

    protected SceneObject TargetObject => Target.IsAlive() ? Target! : Owner;

    public TweenStyle Style { get; set; }

    /// <summary>Seconds before the run starts each time it is played.</summary>
    public float Delay { get; set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Shapes the progress (linear when none): takes and gives 0 to 1.</summary>
    public Func<float, float>? Easing { get; set; }

    /// <summary>A number the game may group tweens by (several tweens on one object).</summary>
    public int Group { get; set; }

    /// <summary>Length of a run in seconds; setting it keeps the direction of play.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            duration = MathF.Max(0, value);
            step = MathF.Sign(step == 0 ? 1 : step) * (duration > 0 ? 1f / duration : 1000f);
        }
    }

    /// <summary>Progress of the run, 0 at the start, 1 at the end.</summary>
    public float Factor { get; set; }

    /// <summary>Change of <see cref="Factor"/> a second: positive plays forward, negative back.</summary>
    public float Step
    {
        get => step;
        set => step = value;
    }

    public bool IsPlayingForward => step >= 0;

    /// <summary>Called once each time a run of style <see cref="TweenStyle.Once"/> ends.</summary>
    public event Action<Tween>? Finished;

    /// <summary>The tween whose finish handlers run now.</summary>
    public static Tween? Current { get; private set; }

    public void PlayForward() => Play(true);

    public void PlayBackward() => Play(false);

    /// <summary>Plays in a direction from where it is; a run already at that end finishes at once.</summary>
    public virtual void Play(bool forward)
    {
        step = MathF.Abs(step) * (forward ? 1 : -1);
        if (step == 0) step = forward ? 1 : -1;
        delayLeft = Delay;
        started = true;
        Enabled = true;
    }

    /// <summary>Plays the other way from where it is.</summary>
    public void Toggle() => Play(step < 0);

    /// <summary>Back to the beginning of the current direction and shown there; it plays again from the start.</summary>
    public virtual void ResetToBeginning()
    {
        Factor = step < 0 ? 1 : 0;
        delayLeft = Delay;
        started = false;
        Sample(Factor, false);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => Enabled = false;

    /// <summary>Applies the value at a progress.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float f = MathUtil.Clamp01(factor);
        Apply(Easing is null ? f : Easing(f), isFinished);
    }

    /// <summary>Sets the target's value for an eased progress (0 to 1; an easing may overshoot).</summary>
    protected abstract void Apply(float progress, bool isFinished);

    protected override void OnEnabled()
    {
        if (!started) delayLeft = Delay;
        started = true;
    }

    protected override void OnFrame() => Advance(IgnoreTimeScale ? Time.UnscaledDelta : Time.Delta);

    /// <summary>Moves the run on by some seconds (the frame callback does this each frame).</summary>
    public void Advance(float seconds)
    {
        if (delayLeft > 0)
        {
            delayLeft -= seconds;
            if (delayLeft > 0) return;
            seconds = -delayLeft;
            delayLeft = 0;
        }
        if (duration <= 0) Factor = step >= 0 ? 1 : 0;
        else Factor += step * seconds;

        switch (Style)
        {
            case TweenStyle.Loop:
                if (Factor > 1) Factor -= MathF.Floor(Factor);
                else if (Factor < 0) Factor += MathF.Ceiling(-Factor);
                break;
            case TweenStyle.PingPong:
                if (Factor > 1) { Factor = 1 - (Factor - MathF.Floor(Factor)); step = -step; }
                else if (Factor < 0) { Factor = -Factor - MathF.Floor(-Factor); step = -step; }
                break;
        }

        bool done = Style == TweenStyle.Once && (step >= 0 ? Factor >= 1 : Factor <= 0);
        if (done)
        {
            Factor = MathUtil.Clamp01(Factor);
            Sample(Factor, true);
            Enabled = false;
            started = false;
            RaiseFinished();
        }
        else Sample(Factor, false);
    }

    private void RaiseFinished()
    {
        Tween? before = Current;
        Current = this;
        try
        {
            OnFinished();
            if (Finished is { } handlers)
                foreach (Action<Tween> h in handlers.GetInvocationList().Cast<Action<Tween>>())
                {
                    try { h(this); }
                    catch (Exception e) { EngineLog.Exception(e); }
                }
        }
        finally { Current = before; }
    }

    /// <summary>Runs when a run ends, before the <see cref="Finished"/> handlers.</summary>
    protected virtual void OnFinished() { }

    /// <summary>Gets or adds a tween of that kind on the object and starts it from the beginning forward.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : Tween, new()
    {
        T tween = obj.Get<T>() ?? obj.Add<T>();
        tween.Style = TweenStyle.Once;
        tween.Delay = 0;
        tween.Duration = duration;
        tween.step = MathF.Abs(tween.step);
        tween.Factor = 0;
        tween.started = false;
        tween.Enabled = true;
        tween.delayLeft = 0;
        if (duration <= 0) tween.Advance(0);
        return tween;
    }
}
