/*
 * Connects the shared logic of LayeredBars to three toolkit progress bars. The base class decides
 * when values change and reaches the bars through the overrides here, which write a value at once,
 * start a glide or stop one. The delete mode is kept in a template field, applied on Awake and
 * applied again whenever a caller changes it.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>The layered health bar on three toolkit progress bars; their glides run in frame time.</summary>
public sealed class CBloodProgress : LayeredBars, IUpdateControl
{
    public CUIProgressBar? _progressUp;
    public CUIProgressBar? _progressMiddle;
    public CUIProgressBar? _progressDown;
    public float _progressUpSmoothTime = 1;
    public float _progressDownSmoothTime = 1;
    [TemplateField] private bool _isDel = true;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public bool _isDelType => _isDel;

    protected override void Awake() => ApplyMoveType(_isDel);

    public void setMoveType(bool del)
    {
        _isDel = del;
        ApplyMoveType(del);
    }

    public void reverseValue(float value) => ReverseValue(value);

    protected override float UpSmoothTime => _progressUpSmoothTime;
    protected override float DownSmoothTime => _progressDownSmoothTime;
    /// <summary>
    /// A missing or destroyed middle bar reads as 0, so the base class gets a number either way.
    /// </summary>
    protected override float MiddleValue => _progressMiddle.IsAlive() ? _progressMiddle!.RawValue : 0;
    protected override void SetUp(float value) => _progressUp?.SetValue(value, true);
    protected override void SetMiddle(float value) => _progressMiddle?.SetValue(value, true);
    protected override void SetDown(float value) => _progressDown?.SetValue(value, true);
    /// <summary>
    /// Without an upper bar the whole call is skipped, so the callback is not handed on either.
    /// </summary>
    protected override void GlideUp(float duration, float value, EVENT_ELEMENT callback) => _progressUp?.smoothToVaule(duration, value, callback);
    protected override void GlideDown(float duration, float value) => _progressDown?.smoothToVaule(duration, value, null);
    protected override void StopDown() => _progressDown?.StopSmooth();
}
