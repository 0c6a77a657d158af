/*
 * Turns swipe calls into single page moves of a panel. RightDrag and LeftDrag check the page
 * limits and the running move, then MovePage starts a spring towards a place one page width away.
 * When the spring arrives, DragPageCallback updates the page number and limits and reports the
 * number to the scripts. The page count should be set through setPageSize, which also returns the
 * panel to its first page.
 */
using System.Globalization;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// A paged panel that moves by exactly one page a swipe, on a toolkit spring, and tells the scripts
/// the new page number (counted from 1) once the move arrives.
/// </summary>
public sealed class CDragPageView : Component, IUpdateControl
{
    public string m_strRefreshEvent = "";
    public string sendType = "NET";
    public string strEventID = "";
    public int pages = 1;
    public int pageWidth = 500;
    public float strength = 13;
    public int dragOffset = 30;
    public WidgetPanel? mPanel;
    public float panelX;
    [NotInTemplate] public SpringMover? spring;
    public int curIndex = 1;
    public bool isPlay;
    public bool isPageFoot;
    public bool isHomePage = true;
    public string left = "left";
    public string right = "right";
    public string dir = "";
    public string m_className = "";

    /// <summary>
    /// Makes TakePanel run once, so panelX keeps the panel's resting place and is not read again
    /// after pages have moved.
    /// </summary>
    private bool panelTaken;
    private Action<SpringMover>? arrived;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    protected override void Start() => TakePanel();

    private void TakePanel()
    {
        if (panelTaken) return;
        panelTaken = true;
        if (!mPanel.IsAlive()) mPanel = Get<WidgetPanel>();
        if (mPanel.IsAlive()) panelX = mPanel!.Transform.LocalPosition.X;
    }

    public void setPageSize(int pageSize)
    {
        // May be called before Start, so the home position is captured here, before the spring
        // moves the panel.
        TakePanel();
        pages = pageSize;
        curIndex = 1;
        isHomePage = true;
        // With a single page both limits are true, so swipes in either direction are ignored.
        isPageFoot = pageSize == 1;
        if (!mPanel.IsAlive()) return;
        StopListening();
        spring = SpringMover.Begin(mPanel!.Owner, new Vector3(panelX, mPanel.Transform.LocalPosition.Y, 0), strength);
    }

    /// <summary>A swipe to the right: back one page.</summary>
    public void RightDrag()
    {
        if (isHomePage || isPlay) return;
        MovePage(right, pageWidth);
    }

    /// <summary>A swipe to the left: on one page.</summary>
    public void LeftDrag()
    {
        // A swipe during a move is dropped, not queued; otherwise the next target would be
        // measured from a half-way position.
        if (isPageFoot || isPlay) return;
        MovePage(left, -pageWidth);
    }

    private void MovePage(string direction, float distance)
    {
        TakePanel();
        if (!mPanel.IsAlive()) return;
        isPlay = true;
        dir = direction;
        var position = mPanel!.Transform.LocalPosition;
        StopListening();
        // The target is relative to the current place: at x 0 with a page width of 500, a left
        // swipe aims at -500 and the next one at -1000.
        spring = SpringMover.Begin(mPanel.Owner, new Vector3(position.X + distance, position.Y, 0), strength);
        // One delegate is created and reused, because unsubscribing needs an equal delegate to the
        // one added.
        spring.Arrived += arrived ??= _ => DragPageCallback();
    }

    public void DragPageCallback()
    {
        StopListening();
        isPlay = false;
        // The index changes only on arrival, using the direction stored when the move began.
        if (dir == left) curIndex++;
        else if (dir == right) curIndex--;
        EngineLog.Log("page " + curIndex.ToString(CultureInfo.InvariantCulture));
        isHomePage = curIndex == 1;
        isPageFoot = curIndex == pages;
        dir = "";
        var translator = CMessageTranslator.getInstance();
        if (sendType is "NET" or "BOTH") translator.passToNet(strEventID, curIndex);
        if (sendType is "MAIN" or "BOTH") translator.passToMain(strEventID, curIndex);
    }

    private void StopListening()
    {
        if (spring is not null && arrived is not null) spring.Arrived -= arrived;
    }
}
