using Tavra;

namespace Client.World;

/// <summary>Turns an effect object to the main camera's orientation whenever it is enabled.</summary>
public sealed class TEfx_FaceCamera : Component
{
    protected override void OnEnabled()
    {
        if (Camera.Main is { } cam) Transform.EulerAngles = cam.Transform.EulerAngles;
    }
}
