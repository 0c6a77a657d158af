using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's drag-and-drop item: it drags an empty proxy that it hands to the scripts (which put a
/// model into it), or drags itself hiding its <see cref="CDragHide"/> children, and on release tells
/// the network script what it was dropped on. The dragged object goes when it is let go.
/// </summary>
public sealed class CRynDragDropItem : DragDropItem, IUpdateControl
{
    public const string ProxyName = "CRynDragDropItem";
    public const string DragDropModelEvent = "DRAG_DROP_MODEL";

    public bool canDrag = true;
    public bool scrollDrop = true;
    public bool dragInToolPanel = true;
    public Vector3 startPos;

    public string m_strEventID = "";
    public string dragOverEvent = "";
    public string eventData = "";
    public string modelName = "";
    public bool dropModel = true;
    public bool dropHide = true;
    public SceneObject? model;
    [NotInTemplate] public List<CDragHide>? lstDragHide;
    public string m_strRefreshEvent = "";
    public string m_className = "";

    private CRynDragDropItem? proxy;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>The proxy of the drag in progress, if this item dragged one.</summary>
    public CRynDragDropItem? Proxy => proxy.IsAlive() ? proxy : null;

    /// <summary>Hands the held model back to the pool and holds <paramref name="value"/> in its place.</summary>
    public void setModel(SceneObject? value)
    {
        ReleaseModel();
        model = value;
    }

    public void resetDragHide()
    {
        if (lstDragHide is not null)
            foreach (var hide in lstDragHide)
                if (hide.IsAlive()) hide.Owner.Active = true;
        lstDragHide = null;
    }

    public override void OnDragStart()
    {
        var touch = WidgetCamera.CurrentTouch;
        if (!scrollDrop || !canDrag || !IsActiveAndEnabled || touch is null || touch.Pressed != Owner) return;
        if (!dropModel)
        {
            base.OnDragStart();
            if (!dropHide) return;
            lstDragHide = new List<CDragHide>();
            foreach (var hide in Owner.GetAllInChildren<CDragHide>(true))
            {
                if (!hide.Owner.Active) continue;
                hide.Owner.Active = false;
                lstDragHide.Add(hide);
            }
            return;
        }
        StartProxy(touch);
    }

    private void StartProxy(WidgetPointer touch)
    {
        var parent = dragInToolPanel && DragContainer.IsAlive() ? DragContainer : Transform.Parent;
        var holder = new SceneObject(ProxyName) { Layer = Owner.Layer };
        holder.Transform.SetParent(parent, false);
        // Where the item is on screen, whichever parent the proxy has.
        holder.Transform.Position = Transform.Position;
        touch.SetDragged(holder);
        var copy = holder.Add<CRynDragDropItem>();
        copy.m_strEventID = m_strEventID;
        copy.m_strRefreshEvent = m_strRefreshEvent;
        copy.modelName = modelName;
        copy.eventData = eventData;
        copy.dropHide = dropHide;
        copy.startPos = holder.Transform.Position;
        copy.BeginProxyDrag();
        proxy = copy;
        CMessageTranslator.getInstance().passToMain(DragDropModelEvent, copy);
        if (dropHide) setModel(null);
    }

    // The proxy follows the touch from here on, as a dragged item does.
    private void BeginProxyDrag() => base.OnDragStart();

    // The camera tells the pressed item that the drag ended; its proxy is what was dragged.
    public override void OnDragEnd()
    {
        if (proxy.IsAlive())
        {
            var dragged = proxy!;
            proxy = null;
            dragged.OnDragEnd();
            return;
        }
        proxy = null;
        base.OnDragEnd();
    }

    public override void OnDragOver(SceneObject dragged)
    {
        if (!string.IsNullOrEmpty(dragOverEvent)) CMessageTranslator.getInstance().passToNet(dragOverEvent, eventData);
    }

    protected override void OnDragDropStart()
    {
        if (!canDrag) return;
        base.OnDragDropStart();
    }

    protected override void OnDragDropRelease(SceneObject? surface)
    {
        if (!canDrag) return;
        if (!string.IsNullOrEmpty(m_strEventID))
        {
            var data = new[] { m_strEventID, eventData, "", "" };
            var other = surface?.Get<CRynDragDropItem>();
            if (other is not null)
            {
                data[2] = other.m_strEventID;
                data[3] = other.eventData;
            }
            CMessageTranslator.getInstance().passToNet(m_strEventID, data);
        }
        ReleaseModel();
        Owner.Destroy();
    }

    private void ReleaseModel()
    {
        if (model.IsAlive())
        {
            model!.Transform.SetParent(null, true);
            CResourceManager.getInstance().recoverObject(model);
        }
        model = null;
    }
}
