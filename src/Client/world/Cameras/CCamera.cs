using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>A camera that never draws: the small map converts between world and map-screen points with it.</summary>
public sealed class CCamera : Component
{
    public static CCamera? instance;
    private static Scene? _instanceWorld;
    public Camera? camera;

    public static CCamera GetInstance()
    {
        // A fresh engine forgets its objects without destroying them: make one in the new world.
        if (instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return instance!;
        _instanceWorld = Scenes.Kept;
        var obj = new SceneObject("CCamera");
        CRoot.AddChild(obj);
        instance = obj.Add<CCamera>();
        instance.camera = obj.Add<Camera>();
        instance.camera.Orthographic = true;
        instance.camera.OrthographicSize = 23f;
        instance.camera.CullingMask = 0;
        instance.camera.Enabled = false;
        return instance;
    }

    /// <summary>Places the camera; the rotation's x, y and z are taken as angles in degrees (w unused).</summary>
    public void SetCameraData(Vector3 position, Quaternion rotation, float cameraSize)
    {
        if (!camera.IsAlive()) return;
        var rootOffset = CRoot.RootTransform?.LocalPosition ?? Vector3.Zero;
        Transform.LocalPosition = position - rootOffset;
        Transform.LocalEulerAngles = new Vector3(rotation.X, rotation.Y, rotation.Z);
        camera!.FieldOfView = cameraSize;
        camera.OrthographicSize = cameraSize;
    }

    public Vector3 WorldToScreenPoint(Vector3 p) => camera?.WorldToScreen(p) ?? Vector3.Zero;

    public Vector3 ScreenToWorldPoint(Vector3 p) => camera?.ScreenToWorld(p) ?? Vector3.Zero;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
