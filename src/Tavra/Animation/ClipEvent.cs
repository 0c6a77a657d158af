namespace Tavra;

/// <summary>A named mark at a time of a clip, with its parameter text; the engine fires none (the avatar's clip nodes do).</summary>
public readonly record struct ClipEvent(float Time, string Name, string Parameter);
