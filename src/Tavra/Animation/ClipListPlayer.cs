namespace Tavra;

/// <summary>
/// Plays named clips, each in its own state (time, speed, wrap mode, weight): play one, cross-fade to
/// one from the weights there are (a fade begun mid-fade starts where the weights stand), stop, sample
/// at once. A model's clips are on the one at its root. Nothing plays until asked (no auto-play); with
/// <see cref="ClipCulling.BasedOnRenderers"/> the pose waits while none of its renderers is in view.
/// </summary>
public sealed class ClipListPlayer : PosePlayer, IClipPlayer
{
    private PoseClip[] clips = [];
    private readonly List<ClipState> states = [];
    private bool statesBuilt;
    private Renderer[]? viewRenderers;
    private bool prepared;

    /// <summary>The clips, each played under its own name.</summary>
    public PoseClip[] Clips
    {
        get => clips;
        set
        {
            clips = value ?? [];
            statesBuilt = false;
            prepared = false;
        }
    }

    /// <summary>The clip <see cref="Play()"/> plays; the first clip when empty.</summary>
    public string DefaultClip { get; set; } = "";

    public ClipCulling Culling { get; set; } = ClipCulling.AlwaysAnimate;

    /// <summary>Every state, in the order the clips were added.</summary>
    [NotInTemplate]
    public IReadOnlyList<ClipState> States
    {
        get
        {
            EnsureStates();
            return states;
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public ClipState? this[string name] => Find(name);

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying
    {
        get
        {
            EnsureStates();
            foreach (var s in states)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => Find(name) is { Enabled: true };

    public bool HasClip(string name) => Find(name) is not null;

    public float GetClipLength(string name) => Find(name)?.Length ?? 0;

    /// <summary>Adds a clip under <paramref name="name"/> (replacing a state of that name).</summary>
    public void AddClip(PoseClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureStates();
        int at = states.FindIndex(s => s.Name == name);
        var state = new ClipState(name, clip);
        if (at >= 0) states[at] = state;
        else states.Add(state);
        if (Array.IndexOf(clips, clip) < 0) clips = [.. clips, clip];
        prepared = false;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Play(DefaultClip.Length > 0 ? DefaultClip : States.Count > 0 ? states[0].Name : "");

    /// <summary>Plays the clip at full weight and stops every other; a playing state goes on from its time.</summary>
    public bool Play(string name)
    {
        var target = Find(name);
        if (target is null) return false;
        foreach (var s in states)
            if (!ReferenceEquals(s, target)) s.Reset();
        target.Enabled = true;
        target.Weight = 1;
        target.StopFade();
        return true;
    }

    /// <summary>
    /// Fades the clip in to full weight over <paramref name="fadeLength"/> seconds and every other playing
    /// state out, each from the weight it has now.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = Find(name);
        if (target is null) return false;
        foreach (var s in states)
        {
            if (ReferenceEquals(s, target) || !s.Enabled) continue;
            s.FadeTo(0, fadeLength);
            if (fadeLength <= 0) s.Reset();
        }
        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Weight = 0;
        }
        target.FadeTo(1, fadeLength);
        return true;
    }

    /// <summary>Stops every state (times back to 0); the pose stays as it is.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var s in states) s.Reset();
    }

    public void Stop(string name) => Find(name)?.Reset();

    /// <summary>Finds the joints and the renderers of the view check again (after the model's objects changed).</summary>
    public new void Rebind()
    {
        base.Rebind();
        viewRenderers = null;
        prepared = false;
    }

    /// <summary>Poses the model now from the states as they stand, without moving time.</summary>
    public void Sample() => Pose();

    private protected override void Advance(float dt)
    {
        EnsureStates();
        bool any = false;
        foreach (var s in states)
        {
            if (!s.Enabled) continue;
            if (s.AdvanceFade(dt))
            {
                s.Reset();
                continue;
            }
            s.Time += dt * s.Speed;
            any = true;
        }
        if (!any) return;
        if (Culling == ClipCulling.AlwaysAnimate || ViewCheck.AnySeen(viewRenderers ??= Owner.GetAllInChildren<Renderer>(includeInactive: true).ToArray())) Pose();
        foreach (var s in states)
            if (s.Enabled && s.ReachedEnd) s.Reset();
    }

    private void Pose()
    {
        EnsureStates();
        if (!prepared)
        {
            // Every clip is bound at the first pose, so a later switch of clips allocates nothing.
            prepared = true;
            foreach (var s in states) Mixer.Prepare(Transform, s.Clip);
        }
        Mixer.Begin();
        foreach (var s in states)
            if (s.Enabled) Mixer.Add(Transform, s.Clip, s.LocalTime, s.Weight);
        Mixer.End();
    }

    private ClipState? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureStates();
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }

    private void EnsureStates()
    {
        if (statesBuilt) return;
        statesBuilt = true;
        states.Clear();
        foreach (var clip in clips)
            if (clip is not null && states.TrueForAll(s => s.Name != clip.Name)) states.Add(new ClipState(clip.Name, clip));
    }
}
