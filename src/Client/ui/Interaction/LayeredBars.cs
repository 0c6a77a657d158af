using Client.Core;
using Tavra;

namespace Client.UI;

/// <summary>
/// The logic of a health bar built from three stacked bars, shared by its toolkit and canvas forms:
/// the middle bar jumps to a new value, the lower bar trails it with a glide, and the upper bar plays
/// a wrap-around when a rise crosses the end of the bar (the next bar of a many-bar pool comes in).
/// Values that arrive during a wrap only replace the value it ends on.
/// </summary>
public abstract class LayeredBars : Component
{
    private float unlockValue;
    private float restartValue = 1;
    private bool lockSmooth;
    private float endValue;
    private EVENT_ELEMENT? wrapEnd;

    protected abstract float UpSmoothTime { get; }
    protected abstract float DownSmoothTime { get; }
    protected abstract float MiddleValue { get; }
    protected abstract void SetUp(float value);
    protected abstract void SetMiddle(float value);
    protected abstract void SetDown(float value);
    protected abstract void GlideUp(float duration, float value, EVENT_ELEMENT callback);
    protected abstract void GlideDown(float duration, float value);
    protected abstract void StopDown();

    /// <summary>True while a wrap-around runs.</summary>
    public bool IsWrapping => lockSmooth;

    /// <summary>The value the lower bar glides to once the running wrap-around ends.</summary>
    public float WrapEndValue => endValue;

    /// <summary>Running down (true: a wrap ends at 0 and restarts full) or up (ends full, restarts empty).</summary>
    protected void ApplyMoveType(bool del)
    {
        unlockValue = del ? 0 : 1;
        restartValue = del ? 1 : 0;
    }

    /// <summary>The value without animation.</summary>
    public void SetValue(float value)
    {
        SetUp(0);
        SetMiddle(value);
        StopDown();
        SetDown(value);
    }

    /// <summary>The value with the trailing lower bar, or a wrap-around on a rise.</summary>
    public void SmoothWayValue(float value)
    {
        if (lockSmooth)
        {
            endValue = value;
            SetDown(restartValue);
        }
        else if (value > MiddleValue) ReverseValue(value);
        else GlideDown(DownSmoothTime, value);
        SetMiddle(value);
    }

    /// <summary>Starts a wrap-around towards the value. The wrap's state is set before the upper glide
    /// starts, so a glide that ends at once (no upper glide time) ends the wrap at once.</summary>
    public void ReverseValue(float value)
    {
        if (lockSmooth)
        {
            SetDown(restartValue);
            return;
        }
        float middle = MiddleValue;
        if (middle == unlockValue) return;
        endValue = value;
        lockSmooth = true;
        SetDown(restartValue);
        SetUp(middle);
        GlideUp(UpSmoothTime, unlockValue, wrapEnd ??= OnWrapEnd);
    }

    private void OnWrapEnd(object? bar)
    {
        lockSmooth = false;
        SetDown(restartValue);
        GlideDown(DownSmoothTime, endValue);
        SetUp(0);
    }
}
