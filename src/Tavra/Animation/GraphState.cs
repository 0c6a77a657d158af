namespace Tavra;

/// <summary>One state of a state-machine player's graph: a name and the clip it plays.</summary>
public sealed record GraphState(string Name, PoseClip Clip);
