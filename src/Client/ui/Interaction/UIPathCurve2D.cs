using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Moves a marker along a 2D path between two corners by a value from 0 to 1, a curve shaping the
/// vertical course (an arc, say); it can glide to a new value over a time.
/// </summary>
public sealed class UIPathCurve2D : Component, IUpdateControl
{
    public Vector3 startCorner;
    public Vector3 endCorner;
    public Curve pathCurve = new(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));
    public Transform? target;
    public Color lineColor = Color.Green;
    public float mCurrentValue;
    public float mTargetValue;
    public float mSourceValue;
    public float mDuration = 0.2f;
    public float mBufDuration;
    public bool mIsReach = true;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>The path's point at a rate (clamped to 0..1), in the target's parent space.</summary>
    public Vector3 PathPoint(float rate)
    {
        float r = Math.Clamp(rate, 0, 1);
        var d = endCorner - startCorner;
        return new Vector3(startCorner.X + r * d.X, startCorner.Y + (pathCurve?.Evaluate(r) ?? r) * d.Y, endCorner.Z);
    }

    public void Evaluate(float rate)
    {
        if (!target.IsAlive()) return;
        target!.LocalPosition = PathPoint(rate);
        mCurrentValue = rate;
    }

    /// <summary>Glides from the current value to <paramref name="targetValue"/>; no time (0 or less) goes at once.</summary>
    public void smoothEvaluate(float targetValue, float duration)
    {
        if (duration <= 0)
        {
            mIsReach = true;
            Evaluate(targetValue);
            return;
        }
        mDuration = duration;
        mTargetValue = targetValue;
        mSourceValue = mCurrentValue;
        mBufDuration = 0;
        mIsReach = false;
    }

    protected override void OnFrame()
    {
        if (mIsReach) return;
        mBufDuration += Time.Delta;
        float t = Math.Clamp(mBufDuration / mDuration, 0, 1);
        float v = MathUtil.Lerp(mSourceValue, mTargetValue, t);
        mCurrentValue = v;
        Evaluate(v);
        if (mBufDuration / mDuration >= 1) mIsReach = true;
    }
}
