using Tavra.Widgets;

namespace Client.UI;

/// <summary>A control that sends events through the refresh root of its view or item.</summary>
public interface IUIEvent
{
    void setBaseRefresh(IWidgetEventRoot? baseRefresh);

    void recoverObject();
}
