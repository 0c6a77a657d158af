using Client.Core;
using Client.Effects;
using Tavra;
using Tavra.Canvas;

namespace Client.Cutscene;

/// <summary>
/// The cut-scene's own camera ("CgCamera" under the cut-scene manager, depth 5), which starts where the main
/// camera stands and draws what it draws, while every other camera that draws to the screen is blanked
/// until the end; it carries a bloom, on when <see cref="CgManager.openCameraEffect"/> is. Key frames place, move (on a curve through a control point's pull), turn and shake it
/// and change its field of view. Cameras drawing into textures (shadows, portraits), the cut-scene UI
/// camera and the engine's two overlay cameras keep drawing.
/// </summary>
public sealed class CgCameraCtrl : CgTransformCtrl
{
    public const string CameraName = "CgCamera";
    public const float CameraDepth = 5;
    public const string ShakeCurve = "easeInBounce";

    public Dictionary<int, CgCameraInfo> dic = new();
    public Camera? cam;
    public bool m_isShake;
    public float m_shakeDuration, m_shakePercent, m_shake_param;
    /// <summary>The field of view before the last change.</summary>
    public float m_ofieldView;
    /// <summary>The culling masks of the cameras blanked at the start.</summary>
    public readonly Dictionary<Camera, int> cam_cullMask = new();
    /// <summary>Not used.</summary>
    public int tmpMainCamCull;

    public override void ConvertFramesToDic() => dic = IndexFrames<CgCameraInfo>();

    public override void Start()
    {
        var obj = new SceneObject(CameraName);
        obj.Transform.SetParent(CgManager.instance.Transform, false);
        cam = obj.Add<Camera>();
        // The bloom of the render managers' defaults, on as the manager says.
        obj.Add<IMGE_Bloom>().Enabled = CgManager.instance.openCameraEffect;
        if (Camera.Main is { } main)
        {
            cam.CullingMask = main.CullingMask;
            cam.Transform.Position = main.Transform.Position;
            cam.Transform.EulerAngles = main.Transform.EulerAngles;
            // The picture behind the world is the main camera's, as the main camera no longer draws.
            cam.ClearMode = main.ClearMode;
            cam.ClearColor = main.ClearColor;
            cam.Depth = CameraDepth;
        }
        cam_cullMask.Clear();
        var uiCamera = CgUiCamera.getInstance()?.ui_camera;
        foreach (var other in Camera.All)
        {
            if (ReferenceEquals(other, cam) || ReferenceEquals(other, uiCamera) || other.TargetTexture is not null) continue;
            if (ReferenceEquals(other, CanvasOverlay.Camera) || ReferenceEquals(other, GuiCanvas.OverlayCamera)) continue;
            cam_cullMask[other] = other.CullingMask;
            other.CullingMask = 0;
        }
        CgPopDialogMgr.getInstance().SetCgCamera(cam);
    }

    public override void HandleFrame(int frame)
    {
        if (!dic.TryGetValue(frame, out var key) || !cam.IsAlive()) return;
        ResetFrame();
        var t = cam!.Transform;
        Place(t, key.pos, key.dir, key.to_pos, key.move_curve, key.move_duration, key.to_dir, key.rot_duration, key.curve_control_point);
        if (key.view_field != -1)
        {
            m_ofieldView = cam.FieldOfView;
            cam.FieldOfView = key.view_field;
        }
        if (key.shake_duration != 0)
        {
            m_isShake = true;
            m_shakeDuration = key.shake_duration;
            m_shake_param = key.shake_param;
            m_oPosY = t.Position.Y;
            m_oPosX = t.Position.X;
        }
    }

    public override void ResetFrame()
    {
        base.ResetFrame();
        m_isShake = false;
    }

    public override void Update(float delta)
    {
        if (!(m_isMove || m_isRot || m_isShake) || !cam.IsAlive()) return;
        m_passKeyFrameTime += timeScale * delta;
        var t = cam!.Transform;
        StepMove(t);
        if (m_isShake)
        {
            // Two bounce cycles up and down over the shake's time; x and y are the shake's, z the move's.
            m_shakePercent = CgProgress.Move(m_passKeyFrameTime, m_shakeDuration, ref m_isShake);
            float x = m_shakePercent % 0.5f;
            float b = EasingCurve.GetValue(ShakeCurve, 0f, 1f, x);
            t.Position = new Vector3(m_oPosX, m_oPosY + 2f * (b - x) * m_shake_param, t.Position.Z);
        }
        StepTurn(t);
    }

    public override void End()
    {
        foreach (var (camera, mask) in cam_cullMask)
            if (camera.IsAlive()) camera.CullingMask = mask;
        cam_cullMask.Clear();
        if (cam.IsAlive())
        {
            cam!.CullingMask = 0;
            cam.Owner.DestroyNow();
        }
        cam = null;
    }
}
