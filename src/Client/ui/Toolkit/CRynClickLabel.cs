using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Makes the links of a toolkit label clickable: a click on the label's collider sends <see cref="strEventID"/>
/// with the id of the link where the toolkit camera's ray hit, through the refresh root, with the send type
/// <see cref="sendType"/>; beside any link nothing is sent.
/// </summary>
public sealed class CRynClickLabel : Component, IUpdateControl, IUIEvent, ITouchReceiver
{
    public string sendType = nameof(SEND_TYPE.NET);
    public string strEventID = "";
    public WidgetLabel? lblTarget;
    private IWidgetEventRoot? m_baseRefresh;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    public void OnClick() => ClickAt(WidgetCamera.LastHitPoint);

    /// <summary>A click where the ray hit <paramref name="worldPoint"/>: the link there, if any, goes to the view.</summary>
    public void ClickAt(Vector3 worldPoint)
    {
        if (!lblTarget.IsAlive() || string.IsNullOrEmpty(strEventID) || m_baseRefresh is null) return;
        string? id = lblTarget!.LinkAt(worldPoint);
        if (string.IsNullOrEmpty(id)) return;
        m_baseRefresh.SendEvent(strEventID, Transform, id, 0, sendType, 0);
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;
}
