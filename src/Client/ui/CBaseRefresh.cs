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

    protected readonly Dictionary<string, Component> m_dicUpdate = new(StringComparer.Ordinal);
    [TemplateField] protected List<Component>? m_lstHasEvent;
    public List<WidgetPanel> m_lstUIPanel = new();
    public List<Component> m_lstStaLanCom = new();
    public List<Component> m_lstIUIParent = new();
    private readonly Dictionary<WidgetPanel, int> configDepths = new();
    public string strFileName = "";
    public string strViewName = "";
    [NotInTemplate] public CRynViewBase? viewBase;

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

    public void addEvent(string strUpdateEvent, Component comTarget)
    {
        if (m_dicUpdate.TryGetValue(strUpdateEvent, out var bound))
        {
            EngineLog.Warning(DuplicateNameWarning + (bound.IsAlive() ? bound.Owner.Name : ""));
            return;
        }
        m_dicUpdate[strUpdateEvent] = comTarget;
    }

    public void delComponent(Component? comTarget)
    {
        if (comTarget is IUpdateControl control && control.refreshEvent is { } name) m_dicUpdate.Remove(name);
    }

    public Component? getEventComponent(string strUpdateEvent)
    {
        initEvent();
        return m_dicUpdate.TryGetValue(strUpdateEvent, out var found) && found.IsAlive() ? found : null;
    }

    public List<IUpdateControl> getAllEventComponent() => m_dicUpdate.Values.OfType<IUpdateControl>().ToList();

    public void clear()
    {
        m_dicUpdate.Clear();
        m_lstHasEvent?.Clear();
        m_lstUIPanel.Clear();
        m_lstIUIParent.Clear();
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

    /// <summary>Sets every panel's depth to its configured depth (the depth it was authored with,
    /// taken the first time) plus the new base, then hands the view to the parents again.</summary>
    public void updatePanelDepth(int newBaseDepth)
    {
        foreach (var panel in m_lstUIPanel)
        {
            if (!panel.IsAlive()) continue;
            if (!configDepths.TryGetValue(panel, out int configDepth)) configDepths[panel] = configDepth = panel.Depth;
            panel.Depth = configDepth + newBaseDepth;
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

    /// <summary>The collection pass: every control below with a refresh-event name, in tree order,
    /// inactive ones included, becomes the pending list; each gets its class name.</summary>
    protected void CollectControls()
    {
        var pending = new List<Component>();
        Collect(Owner, pending);
        m_lstHasEvent = pending;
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
        m_dicUpdate.Clear();
        m_lstHasEvent = null;
        m_lstStaLanCom.Clear();
        m_lstIUIParent.Clear();
        viewBase = null;
        base.OnDestroyed();
    }
}
