using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The refresh root of a view or item: the map from refresh-event names to the controls below it,
/// filled first come, first served in tree order from the pending list the collection pass made,
/// and the way every control below raises its events (through the view).
/// </summary>
public class CBaseRefresh : Component, IWidgetEventRoot
{
    public const string DuplicateNameWarning = "这个事件名已经绑定组件：";
    public const string ReleaseContainerEvent = "MAIN_EVENT_RELEASE_UI_CONTAINER";
    public const int PreloadLevel = 2;

    protected readonly Dictionary<string, Component> m_dicUpdate = new(StringComparer.Ordinal);
    [TemplateField] protected List<Component>? m_lstHasEvent;
    public List<WidgetPanel> m_lstUIPanel = new();
    public List<Component> m_lstStaLanCom = new();
    public List<Component> m_lstIUIParent = new();
    /// <summary>Bundle names of item templates to warm up before the view shows; absent when none.</summary>
    public List<string>? m_lstNeedAssetName;
    public List<CUIContainer> m_lstUIContainer = new();
    public string strFileName = "";
    public string strViewName = "";
    [NotInTemplate] public CRynViewBase? viewBase;
    private int _itemLoadingIndex;
    private string _strItemLoadedCallBack = "";
    public bool _preLoadAtlas;

    /// <summary>The pending controls of the collection pass; null once entered into the map.</summary>
    public List<Component>? lstHasEvent
    {
        get => m_lstHasEvent;
        set => m_lstHasEvent = value;
    }

    protected override void Start()
    {
        base.Start();
        init();
    }

    public virtual void init()
    {
        if (Application.IsPlaying) initEvent();
    }

    /// <summary>Enters the pending controls into the map, once.</summary>
    public void initEvent()
    {
        var pending = m_lstHasEvent;
        if (pending is null) return;
        int count = pending.Count;
        for (int i = 0; i < count && i < pending.Count; i++)
            if (pending[i] is IUpdateControl control && pending[i].IsAlive()) addEvent(control.refreshEvent, pending[i]);
        pending.Clear();
        m_lstHasEvent = null;
    }

    /// <summary>Maps the name to the control and makes this root the one the control sends its events
    /// through, unless a refresh root nearer the control (an item's) owns it; a taken name keeps its control.</summary>
    public void addEvent(string strUpdateEvent, Component comTarget)
    {
        if (m_dicUpdate.TryGetValue(strUpdateEvent, out var bound))
        {
            EngineLog.Warning(DuplicateNameWarning + (bound.IsAlive() ? bound.Owner.Name : ""));
            return;
        }
        m_dicUpdate[strUpdateEvent] = comTarget;
        if (comTarget is IUIEvent sender && OwnsControl(comTarget)) sender.setBaseRefresh(this);
    }

    /// <summary>Removes the control's name; the control mapped to it no longer sends through this root.</summary>
    public void delComponent(Component? comTarget)
    {
        if (comTarget is not IUpdateControl control || control.refreshEvent is not { } name) return;
        if (m_dicUpdate.Remove(name, out var bound)) Detach(bound);
    }

    // True unless another refresh root lies between the control and this root's object.
    private bool OwnsControl(Component control)
    {
        for (var t = control.Owner.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.Owner, Owner)) return true;
            if (t.Owner.Get<CBaseRefresh>() is { } nearer && !ReferenceEquals(nearer, this)) return false;
        }
        return true;
    }

    private void Detach(Component control)
    {
        if (control is IUIEvent sender && control.IsAlive() && OwnsControl(control)) sender.recoverObject();
    }

    private void DetachAll()
    {
        foreach (var control in m_dicUpdate.Values) Detach(control);
    }

    public Component? getEventComponent(string strUpdateEvent)
    {
        initEvent();
        return m_dicUpdate.TryGetValue(strUpdateEvent, out var found) && found.IsAlive() ? found : null;
    }

    public List<IUpdateControl> getAllEventComponent() => m_dicUpdate.Values.OfType<IUpdateControl>().ToList();

    public void clear()
    {
        DetachAll();
        m_dicUpdate.Clear();
        m_lstHasEvent?.Clear();
        m_lstUIPanel?.Clear();
        m_lstIUIParent?.Clear();
    }

    public IStaticLanguage? getStaticLanguageComponent(string key) =>
        m_lstStaLanCom.OfType<IStaticLanguage>().FirstOrDefault(c => c.langKey == key);

    public void setStaticLanguage(string key, string val)
    {
        switch (getStaticLanguageComponent(key))
        {
            case WidgetInput input:
                input.DefaultText = val;
                break;
            case WidgetLabel label:
                label.Text = val;
                break;
        }
    }

    public void addStaticLanguage(Component tar) => m_lstStaLanCom.Add(tar);

    public void ReleaseUIParent(bool blRealRelease)
    {
        foreach (var parent in m_lstIUIParent.ToArray())
            if (parent is IUIParent uiParent) uiParent.Release(blRealRelease);
    }

    public virtual void Release(bool blRealRelease) => ReleaseUIParent(blRealRelease);

    public void addUIPanel(WidgetPanel panel) => m_lstUIPanel.Add(panel);

    /// <summary>Sets every panel's depth to its configured depth (the depth it was authored with, taken
    /// the first time and kept on the panel, so a copied view keeps it too) plus the new base, then hands the view to the parents again.</summary>
    public void updatePanelDepth(int newBaseDepth)
    {
        foreach (var panel in m_lstUIPanel)
        {
            if (!panel.IsAlive()) continue;
            panel.ConfigDepth ??= panel.Depth;
            panel.Depth = panel.ConfigDepth.Value + newBaseDepth;
        }
        InitIUIParentViewBase();
    }

    public void InitIUIParentViewBase()
    {
        foreach (var parent in m_lstIUIParent.ToArray())
            if (parent is IUIParent uiParent) uiParent.InitViewBase(viewBase);
    }

    public void sendEvent(string strEventID, Transform? transformTar, object? param, int pos, string sendType, int eventType) =>
        viewBase?.sendEvent(strEventID, transformTar, param, pos, sendType, eventType);

    public void sendUIEvent(string strEventID, Transform? transformTar, object? param, string sendType, int eventType) =>
        sendEvent(strEventID, transformTar, param, 0, sendType, eventType);

    void IWidgetEventRoot.SendEvent(string eventName, Transform source, object? param, int position, string sendType, int eventType) =>
        sendEvent(eventName, source, param, position, sendType, eventType);

    // ---- preloading of item templates ----

    /// <summary>Warms the pool up with one copy of each listed item template, one after another, then
    /// posts <paramref name="strCallBackEvent"/> to the main state (with the view's name; at once with
    /// the template name when there is no list).</summary>
    public void preLoadNeedItem(string strCallBackEvent)
    {
        _strItemLoadedCallBack = strCallBackEvent ?? "";
        if (m_lstNeedAssetName is null)
        {
            CMessageTranslator.getInstance().passToMain(_strItemLoadedCallBack, strFileName);
            return;
        }
        DebugConsole.LogError("load item " + strFileName + "   " + m_lstNeedAssetName.Count, 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
        _itemLoadingIndex = 0;
        loadNextItem();
    }

    public void loadNextItem()
    {
        var names = m_lstNeedAssetName;
        if (names is not null && _itemLoadingIndex < names.Count)
        {
            CAssetDataManager.getInstance().getOneAssetPoolSource(names[_itemLoadingIndex], "", itemLoadedCallBack, PreloadLevel,
                null, true, true, true, BundleDataType.SINGLE);
            return;
        }
        CMessageTranslator.getInstance().passToMain(_strItemLoadedCallBack, strViewName);
    }

    /// <summary>A preloaded copy goes straight back to its pool; the next template follows. A root
    /// destroyed meanwhile goes no further.</summary>
    public void itemLoadedCallBack(object? data, object? param)
    {
        if (data is SceneObject copy) CAssetDataManager.getInstance().unUseGameObject(copy);
        if (!this.IsAlive()) return;
        _itemLoadingIndex++;
        loadNextItem();
    }

    /// <summary>Releases the sub-view containers and tells the main state of each.</summary>
    public void CloseUI()
    {
        foreach (var container in m_lstUIContainer.ToArray())
        {
            if (!container.IsAlive()) continue;
            container.Release(true);
            CMessageTranslator.getInstance().passToMain(ReleaseContainerEvent, container);
        }
    }

    // ---- authoring ----

    /// <summary>The collection pass: every control below with a refresh-event name, in tree order,
    /// inactive ones included, becomes the pending list; each gets its class name.</summary>
    protected void CollectControls()
    {
        var pending = new List<Component>();
        Collect(Owner, pending);
        m_lstHasEvent = pending;
    }

    /// <summary>The authoring pass: the pending list by the collection pass, then the panels, the
    /// children that host views or items, the static-language controls and the sub-view containers
    /// of this root's own part of the tree, in tree order. A nested refresh root keeps its part.</summary>
    public void CollectAuthoredLists()
    {
        CollectControls();
        m_lstUIPanel.Clear();
        m_lstIUIParent.Clear();
        m_lstStaLanCom.Clear();
        m_lstUIContainer.Clear();
        CollectOwnPart(Owner, top: true);
    }

    private void CollectOwnPart(SceneObject obj, bool top)
    {
        if (!top && obj.Get<CBaseRefresh>() is not null) return;
        foreach (var component in obj.AllComponents)
        {
            if (component is WidgetPanel panel) m_lstUIPanel.Add(panel);
            if (component is IUIParent) m_lstIUIParent.Add(component);
            if (component is IStaticLanguage) m_lstStaLanCom.Add(component);
            if (component is CUIContainer container) m_lstUIContainer.Add(container);
        }
        foreach (var child in obj.Transform.Children) CollectOwnPart(child.Owner, top: false);
    }

    private static void Collect(SceneObject obj, List<Component> pending)
    {
        foreach (var component in obj.AllComponents)
        {
            if (component is not IUpdateControl control || string.IsNullOrEmpty(control.refreshEvent)) continue;
            control.className = component.GetType().Name;
            pending.Add(component);
        }
        foreach (var child in obj.Transform.Children) Collect(child.Owner, pending);
    }

    protected override void OnDestroyed()
    {
        // A view whose template failed half-way may have had these lists set to null: never throw here.
        DetachAll();
        m_dicUpdate.Clear();
        m_lstHasEvent = null;
        m_lstStaLanCom?.Clear();
        m_lstIUIParent?.Clear();
        m_lstUIPanel?.Clear();
        m_lstUIContainer?.Clear();
        m_lstNeedAssetName = null;
        viewBase = null;
        base.OnDestroyed();
    }
}
