using Tavra;

namespace Packer;

/// <summary>One joint of a figure's skeleton: its name, its parent (-1 for the top) and its rest offset from the parent, in the engine's axes.</summary>
public sealed record FigureJoint(string Name, int Parent, Vector3 Offset);
