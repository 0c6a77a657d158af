namespace Tavra;

/// <summary>Which triangle faces are not drawn. Front faces are clockwise as the camera sees them.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}
