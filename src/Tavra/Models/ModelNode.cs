namespace Tavra;

/// <summary>One node of a read model, in the engine's axes: its object's name and placement, and what it carries.</summary>
internal sealed record ModelNode(string Name, int Parent, int[] Children, Vector3 Translation, Quaternion Rotation, Vector3 Scale, int Mesh, int Skin);
