using Client.Core;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The placing, moving and turning the camera and item tracks share: a key frame sets a world position and
/// angles, starts an eased move (along a quadratic curve through the pull of a control point when one is
/// given) and a linear turn; the update runs them out on the key frame's scaled time.
/// </summary>
public abstract class CgTransformCtrl : CgBaseCtrl
{
    public bool m_isMove, m_isRot, m_isCurve;
    public Vector3 m_oPos, m_toPos, m_ctrlPos, m_oDir, m_toDir;
    public string m_moveCurve = "";
    public float m_moveDuration, m_rotDuration;
    public float m_movePerecnt, m_rotPercent;
    /// <summary>The world x and y where a shake began (the camera's).</summary>
    public float m_oPosX, m_oPosY;

    public override void ResetFrame()
    {
        m_isMove = m_isRot = m_isCurve = false;
        m_passKeyFrameTime = 0;
    }

    /// <summary>The shared steps of a key frame on the transform, in the order the keys apply.</summary>
    protected void Place(Transform t, string pos, string dir, string toPos, string moveCurve, float moveDuration,
        string toDir, float rotDuration, string controlPoint)
    {
        bool hasDir = TryVector(dir, "dir", out var angles);
        if (TryVector(pos, "pos", out var place)) t.Position = place;
        if (hasDir) t.EulerAngles = angles;
        if (TryVector(toPos, "to_pos", out var target))
        {
            m_isMove = true;
            m_moveCurve = moveCurve;
            m_toPos = target;
            m_moveDuration = moveDuration;
            m_oPos = t.Position;
        }
        // A turn starts from the key frame's "dir"; without one it starts where the transform is turned.
        if (TryVector(toDir, "to_dir", out var turnTo))
        {
            m_isRot = true;
            m_toDir = turnTo;
            m_rotDuration = rotDuration;
            m_oDir = hasDir ? angles : t.EulerAngles;
        }
        if (TryVector(controlPoint, "curve_control_point", out var control))
        {
            m_isCurve = true;
            m_ctrlPos = control;
        }
    }

    /// <summary>Advances the move, if one runs.</summary>
    protected void StepMove(Transform t)
    {
        if (!m_isMove) return;
        m_movePerecnt = CgProgress.Move(m_passKeyFrameTime, m_moveDuration, ref m_isMove);
        float e = EasingCurve.GetValue(m_moveCurve, 0f, 1f, m_movePerecnt);
        t.Position = m_isCurve ? CgUtil.Vec3LineToCurve(m_oPos, m_ctrlPos, m_toPos, e) : m_oPos + (m_toPos - m_oPos) * e;
    }

    /// <summary>Advances the turn, if one runs: component by component, without easing or wrapping.</summary>
    protected void StepTurn(Transform t)
    {
        if (!m_isRot) return;
        m_rotPercent = CgProgress.Move(m_passKeyFrameTime, m_rotDuration, ref m_isRot);
        t.EulerAngles = m_oDir + (m_toDir - m_oDir) * m_rotPercent;
    }
}
