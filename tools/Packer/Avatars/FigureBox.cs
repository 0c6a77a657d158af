using Tavra;

namespace Packer;

/// <summary>
/// One flat-coloured box of a figure, placed at rest in the figure's space (engine axes): it moves with
/// <see cref="Joint"/>; with a <see cref="BlendJoint"/> its corners nearer that joint's rest position move
/// half with each (elbows and knees bend smoothly).
/// </summary>
public sealed record FigureBox(int Joint, Vector3 Center, Vector3 Size, int ColorRole, int BlendJoint = -1);
