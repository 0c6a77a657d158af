using Client.Resources;
using Client.Script;

namespace Client.UI;

/// <summary>The refresh root of a list item or another repeated template.</summary>
public class CRefreshItem : CBaseRefresh, IUpdateControl
{
    public string m_strRefreshEvent = "";
    public string m_strItemType = "";
    public string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string itemType { get => m_strItemType; set => m_strItemType = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>The collection pass over the item's tree.</summary>
    public new void init() => CollectControls();

    /// <summary>The item's panels sit one depth above the view's base.</summary>
    public void InitViewBase(CRynViewBase? viewbase)
    {
        viewBase = viewbase;
        if (viewbase is not null) updatePanelDepth(viewbase.BaseDepth + 1);
    }

    public new void Release(bool blRealRelease)
    {
        base.Release(blRealRelease);
        if (!blRealRelease) return;
        viewBase = null;
        Owner.Name = strFileName;
        CModuleManager.getInstance()?.SourcePool?.Add(Owner);
    }
}
