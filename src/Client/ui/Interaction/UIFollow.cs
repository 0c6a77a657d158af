using Client.Core;
using Tavra;

namespace Client.UI;

/// <summary>
/// Keeps a toolkit widget (a name plate, a marker) over a 3D object in the late frame: shrunk with
/// distance past <see cref="baseScaleParam"/>, moved out of the UI camera's view when the object is
/// behind the main camera, and switched off while it has no target.
/// </summary>
public sealed class UIFollow : Component
{
    /// <summary>Where a widget goes whose target is behind the main camera: outside the UI camera's view.</summary>
    public static readonly Vector3 BehindCameraPosition = new(0, 0, 4000);

    public bool useDistScale = true;
    public float baseScaleParam = 8;
    public SceneObject? m_goTarget;
    public Vector3 m_uiSpacePos;
    public Vector3 Offset;
    public Camera? m_camera;

    private Transform? camTransform;
    private Camera? mainCamera;
    private Transform? selTransform;

    public SceneObject? goTarget
    {
        get => m_goTarget;
        set => setTarget(value);
    }

    protected override void Awake() => selTransform = Transform;

    protected override void OnDestroyed() => release();

    public void setUICamera(Camera? uiCamera)
    {
        m_camera = uiCamera;
        CacheMainCamera();
    }

    public void setTarget(SceneObject? go)
    {
        m_goTarget = go;
        Place();
    }

    public void release()
    {
        m_camera = null;
        m_goTarget = null;
    }

    public void refresh() { }

    protected override void OnLateFrame()
    {
        if (!m_goTarget.IsAlive())
        {
            Owner.Active = false;
            return;
        }
        Place();
    }

    private void Place()
    {
        if (!m_camera.IsAlive() || !m_goTarget.IsAlive()) return;
        selTransform ??= Transform;
        if (camTransform is null) CacheMainCamera();
        if (camTransform is null) return;
        if (!camTransform.IsAlive() || !mainCamera.IsAlive())
        {
            DebugConsole.LogMsgFile("UIFollow: the main camera is gone; " + Owner.Name);
            camTransform = null;
            mainCamera = null;
            return;
        }
        var target = m_goTarget!.Transform.Position + Offset;
        var v = target - camTransform.Position;
        float d = Vector3.Dot(camTransform.Forward, v);
        Vector3 position;
        if (d < 0) position = BehindCameraPosition;
        else
        {
            var ui = m_camera!.ScreenToWorld(mainCamera!.WorldToScreen(target));
            position = new Vector3(ui.X, ui.Y, 0);
        }
        selTransform.Position = position;
        m_uiSpacePos = position;
        if (!useDistScale) return;
        float k = Math.Clamp(baseScaleParam / v.Length, 0, 1);
        selTransform.LocalScale = new Vector3(k, k, k);
    }

    private void CacheMainCamera()
    {
        mainCamera = Camera.Main;
        camTransform = mainCamera?.Transform;
    }
}
