using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's sprite frame animation as views use it: a non-looping animation that passes its
/// last picture sends <see cref="eventID"/> through the refresh root; a looping one never does.
/// </summary>
public class CUISpriteAnimation : FrameAnimation, IUpdateControl, IUIEvent
{
    public string m_strRefreshEvent = "";
    public string m_className = "";
    public string eventID = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    /// <summary>The pictures were given; otherwise they are found by prefix once the atlas is there.</summary>
    public bool _haveSetSpriteList;
    private IWidgetEventRoot? m_baseRefresh;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public override string RefreshEvent { get => refreshEvent; set => refreshEvent = value; }
    public override string ClassName { get => className; set => className = value; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;

    protected override void OnFrame()
    {
        // A sprite that loads its atlas by name gets it some frames after the animation started.
        if (Frames.Count == 0 && !_haveSetSpriteList && Owner.Get<WidgetSprite>()?.Atlas is not null) RebuildFrames();
        base.OnFrame();
    }

    protected override void OnWrapped()
    {
        if (m_baseRefresh is not null && !string.IsNullOrEmpty(eventID))
            m_baseRefresh.SendEvent(eventID, Transform, null, 0, sendType.ToString(), 0);
    }
}
