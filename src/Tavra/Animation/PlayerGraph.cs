namespace Tavra;

/// <summary>
/// The states a <see cref="StateMachinePlayer"/> can enter. A model's graph has one state a clip, named
/// after it; a state is found by its name, then by the part of a clip's name after its last "_"
/// ("walk" finds "1001_walk").
/// </summary>
public sealed class PlayerGraph
{
    public PlayerGraph(IEnumerable<GraphState> states) => States = states.ToArray();

    public IReadOnlyList<GraphState> States { get; }

    /// <summary>Every clip of the graph, each once.</summary>
    public IEnumerable<PoseClip> Clips => States.Select(s => s.Clip).Distinct();

    /// <summary>A graph of one state a clip, under the clip's name.</summary>
    public static PlayerGraph FromClips(IEnumerable<PoseClip> clips) => new(clips.Select(c => new GraphState(c.Name, c)));

    public GraphState? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var s in States)
            if (s.Name == name || s.Clip.Name == name) return s;
        foreach (var s in States)
            if (ShortName(s.Clip.Name) == name) return s;
        return null;
    }

    /// <summary>The part of a name after its last "_" (the whole name without one).</summary>
    public static string ShortName(string name) => name[(name.LastIndexOf('_') + 1)..];
}
