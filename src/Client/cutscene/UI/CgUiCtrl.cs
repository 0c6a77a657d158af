using Client.Core;
using Client.Resources;
using Client.UI;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The UI track: shows a UI asset in the cut-scene layer's container from its first key frame to the
/// end of the cut-scene, and places, moves (eased), turns, scales it and shows timed text in its first
/// text. Positions, angles and scales are local to the container.
/// </summary>
public sealed class CgUiCtrl : CgBaseCtrl
{
    public Dictionary<int, CgUiInfo> dic = new();
    public SceneObject? uiObj;
    public CText? uiLab;
    public bool m_isMove, m_isRot, m_isScale, m_isText;
    public Vector3 m_oPos, m_toPos, m_oDir, m_toDir, m_oScale, m_toScale;
    public string m_moveCurve = "";
    public float m_moveDuration, m_rotDuration, m_scaleDuration, m_textDuration;
    public float m_movePerecnt, m_rotPercent, m_scalePercent, m_textPercent;
    public float m_oPosX, m_oPosY;

    public override void ConvertFramesToDic() => dic = IndexFrames<CgUiInfo>();

    public override void ResetFrame()
    {
        m_isMove = m_isRot = m_isScale = m_isText = false;
        if (uiLab.IsAlive()) uiLab!.text = "";
        m_passKeyFrameTime = 0;
    }

    public override void HandleFrame(int frame)
    {
        if (!dic.TryGetValue(frame, out var key)) return;
        ResetFrame();
        if (!uiObj.IsAlive() && !Load()) return;
        var obj = uiObj!;
        obj.Active = true;
        var t = obj.Transform;
        bool hasDir = TryVector(key.dir, "dir", out var dir);
        bool hasScale = TryVector(key.scale, "scale", out var scale);
        if (TryVector(key.pos, "pos", out var pos)) t.LocalPosition = pos;
        if (hasDir) t.LocalEulerAngles = dir;
        if (hasScale) t.LocalScale = scale;
        if (TryVector(key.to_pos, "to_pos", out var toPos))
        {
            m_isMove = true;
            m_moveCurve = key.move_curve;
            m_toPos = toPos;
            m_moveDuration = key.move_duration;
            m_oPos = t.LocalPosition;
        }
        // A turn or a scale without its start ("dir", "scale") starts where the object is.
        if (TryVector(key.to_dir, "to_dir", out var toDir))
        {
            m_isRot = true;
            m_toDir = toDir;
            m_rotDuration = key.rot_duration;
            m_oDir = hasDir ? dir : t.LocalEulerAngles;
        }
        if (TryVector(key.to_scale, "to_scale", out var toScale))
        {
            m_isScale = true;
            m_toScale = toScale;
            m_scaleDuration = key.scale_duration;
            m_oScale = hasScale ? scale : t.LocalScale;
        }
        if (!string.IsNullOrEmpty(key.text))
        {
            if (!uiLab.IsAlive()) uiLab = obj.GetInChildren<CText>(true);
            if (uiLab is not null)
            {
                uiLab.text = key.text;
                m_isText = true;
                m_textDuration = key.text_duration;
            }
        }
    }

    // The asset goes into the container, at its origin, on the cut-scene layer.
    private bool Load()
    {
        var loaded = CResourceManager.getInstance().load(info.path) as SceneObject;
        if (loaded is null)
        {
            DebugConsole.LogError("cut-scene object " + info.id + ": the UI asset \"" + info.path + "\" cannot be loaded; its key frame is left out");
            return false;
        }
        uiObj = loaded;
        var container = CgUiCamera.getInstance()?.ui_container;
        if (container.IsAlive()) loaded.Transform.SetParent(container!.Transform, false);
        loaded.Transform.LocalScale = Vector3.One;
        CgUiCamera.SetLayer(loaded.Transform, Layers.Cg);
        loaded.Transform.LocalPosition = Vector3.Zero;
        return true;
    }

    public override void Update(float delta)
    {
        if (!(m_isMove || m_isRot || m_isScale || m_isText) || !uiObj.IsAlive()) return;
        m_passKeyFrameTime += timeScale * delta;
        var t = uiObj!.Transform;
        if (m_isMove)
        {
            m_movePerecnt = Progress(m_moveDuration, ref m_isMove);
            float e = EasingCurve.GetValue(m_moveCurve, 0f, 1f, m_movePerecnt);
            t.LocalPosition = m_oPos + (m_toPos - m_oPos) * e;
        }
        if (m_isRot)
        {
            m_rotPercent = Progress(m_rotDuration, ref m_isRot);
            t.LocalEulerAngles = m_oDir + (m_toDir - m_oDir) * m_rotPercent;
        }
        if (m_isScale)
        {
            m_scalePercent = Progress(m_scaleDuration, ref m_isScale);
            t.LocalScale = m_oScale + (m_toScale - m_oScale) * m_scalePercent;
        }
        if (m_isText)
        {
            m_textPercent = Progress(m_textDuration, ref m_isText);
            if (!m_isText && uiLab.IsAlive()) uiLab!.text = "";
        }
    }

    // The share of a change done; above 1 it ends at 1. A change of no length (or a negative one,
    // which would run for ever backwards) ends at once.
    private float Progress(float duration, ref bool running)
    {
        float p = duration > 0f ? m_passKeyFrameTime / duration : float.PositiveInfinity;
        if (p <= 1f) return p;
        running = false;
        return 1f;
    }

    public override void End()
    {
        if (uiObj.IsAlive()) uiObj!.DestroyNow();
        uiObj = null;
        uiLab = null;
    }
}
