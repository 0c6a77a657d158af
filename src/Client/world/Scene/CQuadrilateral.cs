using Tavra;

namespace Client.World;

/// <summary>Four corners on the ground: the outline of a camera's view.</summary>
public sealed class CQuadrilateral
{
    public Vector3 left_down;
    public Vector3 right_down;
    public Vector3 left_up;
    public Vector3 right_up;
}
