using Tavra;

namespace Client.World;

/// <summary>The culling footprint's cache: the camera pose it was computed for, and its outline.</summary>
public sealed class CViewPortCollider
{
    public Vector3 start_pos;
    public Vector3 euler_angles;
    public CQuadrilateral camera_viewport = new();
    /// <summary>False until a first footprint exists, so a zero pose is not taken as cached.</summary>
    internal bool computed;
}
