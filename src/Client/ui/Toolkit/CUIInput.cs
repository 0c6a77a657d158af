using System.Text;
using Client.Script;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's text input as views use it: it tells its refresh root of every text change and
/// caps the text at a number of UTF-8 bytes, accepting or refusing whole code points and cutting a
/// longer text at the last complete character that fits.
/// </summary>
public class CUIInput : WidgetInput, IUpdateControl, IUIEvent, IStaticLanguage
{
    public string m_strRefreshEvent = "";
    public string m_className = "";
    public string eventID = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    public string strSelectEvent = "";
    public bool defaultSelectAll;
    public string m_strLangKey = "";
    public string m_strLabelKey = "";
    public int _limitByteCount;
    private IWidgetEventRoot? m_baseRefresh;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }
    public string langKey { get => m_strLangKey; set => m_strLangKey = value ?? ""; }

    public override string RefreshEvent { get => refreshEvent; set => refreshEvent = value; }
    public override string ClassName { get => className; set => className = value; }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;

    /// <summary>The longest start of the text within the byte count, never splitting a character.</summary>
    public static string CutToBytes(string text, int byteCount)
    {
        if (byteCount <= 0 || Encoding.UTF8.GetByteCount(text) <= byteCount) return text;
        int bytes = 0, end = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > byteCount) break;
            bytes += rune.Utf8SequenceLength;
            end += rune.Utf16SequenceLength;
        }
        return text[..end];
    }

    protected override int Validate(string text, int position, int codePoint)
    {
        int accepted = base.Validate(text, position, codePoint);
        if (accepted <= 0 || _limitByteCount <= 0 || !System.Text.Rune.IsValid(accepted)) return accepted;
        int after = Encoding.UTF8.GetByteCount(text) + new System.Text.Rune(accepted).Utf8SequenceLength;
        return after <= _limitByteCount ? accepted : 0;
    }

    protected override void RefreshLabel()
    {
        string cut = CutToBytes(Value, _limitByteCount);
        if (cut != Value)
        {
            // Setting the value refreshes the label again, with the cut text.
            Value = cut;
            return;
        }
        if (m_baseRefresh is not null && !string.IsNullOrEmpty(eventID))
            m_baseRefresh.SendEvent(eventID, Transform, Value, 0, sendType.ToString(), 0);
        base.RefreshLabel();
    }
}
