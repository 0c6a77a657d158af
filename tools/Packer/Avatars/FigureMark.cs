using Tavra;

namespace Packer;

/// <summary>A named mark node under a joint, at an offset from it (engine axes).</summary>
public sealed record FigureMark(string Name, int Joint, Vector3 Offset);
