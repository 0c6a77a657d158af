/*
 * Feeds a toolkit label from the timing in CTimeTextBase. The properties and lowercase methods
 * only forward to the base, which holds the state; its one-second timer or fixed step then calls
 * back into the overrides here to find the label, write it and send events.
 */
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit twin of <see cref="CCountDown"/>: the count or clock goes through the label's text setter
/// (so a face label shows faces in the format), and the end event goes where <c>callBackType</c> says,
/// the network state first.
/// </summary>
public sealed class CUITimeLabel : CTimeTextBase, IUpdateControl
{
    public WidgetLabel? lblTime;
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    public SEND_TYPE callBackType = SEND_TYPE.NET;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }

    public string m_strFormat { get => _strFormat; set => _strFormat = value ?? ""; }
    [NotInTemplate] public int m_Time => _intTime;
    public bool systemTime { get => _blSystemTime; set => _blSystemTime = value; }
    [NotInTemplate] public int timeID => _intTimeID;
    public string callBackEvent { get => _strCallBackEvent; set => _strCallBackEvent = value ?? ""; }
    public bool useTimeClick { get => _blUseTimeClick; set => _blUseTimeClick = value; }
    public int timeClickRate { get => _intTimeClickRate; set => SetClickRate(value); }
    /// <summary>
    /// startAddTime turns this on and it stays on, so set it to false before startTime is to count
    /// down again.
    /// </summary>
    public bool isAddTime { get => _blIsAddTime; set => _blIsAddTime = value; }
    public bool _decSeconds { get => _blTotalSeconds; set => _blTotalSeconds = value; }

    public void startTime(int value) => StartTime(value);
    public void startAddTime(int start, int end) => StartAddTime(start, end);
    public void timeFormat(string format) => TimeFormat(format);
    public void stopTimer() => StopTimer();

    protected override bool HasTarget => lblTime.IsAlive();

    protected override bool EnsureTarget()
    {
        // A living label is kept; the search of this object runs only when none is set or the old
        // one was destroyed.
        if (!lblTime.IsAlive()) lblTime = Get<WidgetLabel>();
        return lblTime.IsAlive();
    }

    protected override void WriteText(string text) => lblTime!.Text = text;

    /// <summary>
    /// Also reached from startTime with 0 or less while counting down, before any label is looked
    /// up.
    /// </summary>
    protected override void SendEnd()
    {
        var bus = CMessageTranslator.getInstance();
        if (callBackType is SEND_TYPE.NET or SEND_TYPE.BOTH) bus.passToNet(_strCallBackEvent, 0);
        if (callBackType is SEND_TYPE.MAIN or SEND_TYPE.BOTH) bus.passToMainDirect(_strCallBackEvent, 0);
    }

    /// <summary>
    /// Goes to the network state whatever callBackType says; with a rate of 5, count 20 sends 4.
    /// </summary>
    protected override void SendPeriodic(int value) => CMessageTranslator.getInstance().passToNet(_strCallBackEvent, value);
}
