using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>A slot of a view that hosts one item template (an item root) and ties it to the view.</summary>
public class CItemContainer : Component, IUpdateControl, IUIParent, IUIEvent
{
    public CRefreshItem? item;
    [TemplateField] private string m_strRefreshEvent = "";
    private IWidgetEventRoot? m_baseRefresh;
    public string strItemName = "";
    [TemplateField] private string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>A real release gives the hosted item back to the pool through its root; otherwise nothing.</summary>
    public void Release(bool blRealRelease)
    {
        if (!blRealRelease) return;
        if (item.IsAlive()) item!.Release(true);
        item = null;
    }

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        if (item.IsAlive()) item!.InitViewBase(parentViewBase);
    }

    /// <summary>A copy of the named template under this slot, tied to the slot's view; not stored as <see cref="item"/>.</summary>
    public CRefreshItem? getItem(string strFileName)
    {
        if (CResourceManager.getInstance().load(strFileName) is not SceneObject copy) return null;
        var root = copy.Get<CRefreshItem>();
        if (root is not null && m_baseRefresh is CBaseRefresh refresh)
        {
            root.strViewName = refresh.strViewName;
            root.InitViewBase(refresh.viewBase);
        }
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        return root;
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => m_baseRefresh = baseRefresh;

    public void recoverObject() => m_baseRefresh = null;
}
