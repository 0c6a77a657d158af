namespace Tavra;

/// <summary>
/// Plays the states of a graph: entering one cross-fades to it over a fixed time from the state before
/// (a fade begun mid-fade starts from the pose weights there are), at the player's speed. Clips that do
/// not loop hold their last pose.
/// </summary>
public sealed class StateMachinePlayer : PosePlayer, IClipPlayer
{
    private readonly List<ClipState> fadingOut = [];
    private ClipState? current;
    private readonly Dictionary<GraphState, ClipState> states = new(ReferenceEqualityComparer.Instance);
    private PlayerGraph graph = new([]);
    private bool prepared;

    /// <summary>The states it can enter; setting it stops what plays.</summary>
    public PlayerGraph Graph
    {
        get => graph;
        set
        {
            graph = value ?? new PlayerGraph([]);
            current = null;
            fadingOut.Clear();
            states.Clear();
            prepared = false;
            Mixer.Rebind();
        }
    }

    /// <summary>How fast every state plays (1 is the clips' own speed).</summary>
    public float Speed { get; set; } = 1;

    /// <summary>The clips of the graph.</summary>
    public IEnumerable<PoseClip> Clips => graph.Clips;

    /// <summary>The state entered last, or null.</summary>
    [NotInTemplate]
    public ClipState? CurrentState => current;

    public bool HasClip(string name) => graph.Find(name) is not null;

    public float GetClipLength(string name) => graph.Find(name)?.Clip.Length ?? 0;

    /// <summary>Enters the state at once, from its start.</summary>
    public bool Play(string name) => CrossFade(name, 0);

    /// <summary>Enters the state (from its start) over <paramref name="seconds"/> of fade.</summary>
    public bool CrossFade(string name, float seconds)
    {
        var state = graph.Find(name);
        if (state is null) return false;
        if (seconds <= 0) fadingOut.Clear();
        else
        {
            foreach (var s in fadingOut) s.FadeTo(0, seconds);
            if (current is not null)
            {
                current.FadeTo(0, seconds);
                fadingOut.Add(current);
            }
        }
        if (!states.TryGetValue(state, out var next))
        {
            next = new ClipState(state.Name, state.Clip)
            {
                WrapMode = state.Clip.WrapMode is WrapMode.Loop or WrapMode.PingPong ? state.Clip.WrapMode : WrapMode.ClampForever,
            };
            states[state] = next;
        }
        // Entering a state that is still fading out takes it back from there.
        if (fadingOut.Remove(next)) next.StopFade();
        else next.Weight = 0;
        next.Enabled = true;
        next.Time = 0;
        current = next;
        current.FadeTo(1, seconds);
        if (seconds <= 0) current.Weight = 1;
        return true;
    }

    private protected override void Advance(float dt)
    {
        if (current is null) return;
        float step = dt * Speed;
        for (int i = fadingOut.Count - 1; i >= 0; i--)
        {
            var s = fadingOut[i];
            s.Time += step;
            if (s.AdvanceFade(dt)) fadingOut.RemoveAt(i);
        }
        current.AdvanceFade(dt);
        current.Time += step;
        if (!prepared)
        {
            prepared = true;
            foreach (var clip in graph.Clips) Mixer.Prepare(Transform, clip);
        }
        Mixer.Begin();
        foreach (var s in fadingOut) Mixer.Add(Transform, s.Clip, s.LocalTime, s.Weight);
        Mixer.Add(Transform, current.Clip, current.LocalTime, current.Weight);
        Mixer.End();
    }
}
