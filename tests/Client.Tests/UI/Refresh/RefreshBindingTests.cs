/*
 * Follows a view's controls from being named, through binding, to the events they send to the
 * scripts. CRefreshView keeps the named controls and the panels, while CRynViewBase holds the
 * view's data, its base depth and the click record. The constructor links the two on an inactive
 * object, so a test can add its controls before InitEvent and activation bind them. Engine output
 * goes to a string writer for the tests on warnings and exceptions, and tests that expect script
 * calls must first call CMessageTranslatorInstall.
 */
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI;

public sealed class RefreshBindingTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly StringWriter log = new();
    private readonly SceneObject viewObject;
    private readonly CRefreshView refresh;
    private readonly CRynViewBase view;

    public RefreshBindingTests()
    {
        // The log output is static, so it is redirected before anything is built and catches
        // messages from the whole test.
        EngineLog.Output = log;
        viewObject = new SceneObject("ui_demo") { Active = false };
        view = viewObject.Add<CRynViewBase>();
        refresh = viewObject.Add<CRefreshView>();
        view.cRefreshView = refresh;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts a control under the view, or under the given parent, and names it. T must implement
    /// IUpdateControl, or the cast throws; the compiler does not check this.
    /// </summary>
    private T Control<T>(string name, string refreshEvent, SceneObject? parent = null, bool active = true) where T : Component, new()
    {
        var obj = new SceneObject(name) { Active = active };
        obj.Transform.SetParent((parent ?? viewObject).Transform, false);
        var control = obj.Add<T>();
        ((Client.Script.IUpdateControl)control).refreshEvent = refreshEvent;
        return control;
    }

    [Fact]
    public void A_half_built_view_whose_lists_a_template_left_null_is_destroyed_without_an_exception()
    {
        // A template may give these fields null, and fail before anything fills them in.
        refresh.m_lstUIPanel = null!;
        refresh.m_lstStaLanCom = null!;
        refresh.m_lstIUIParent = null!;
        refresh.m_lstUIContainer = null!;
        viewObject.DestroyNow();

        Assert.False(refresh.IsAlive());
        // An exception caught by the engine during destruction would show up here and not at the
        // call.
        Assert.DoesNotContain("Exception", log.ToString());
    }

    [Fact]
    public void Names_bind_first_come_in_tree_order_and_a_duplicate_is_warned_about_once()
    {
        var first = Control<CText>("first", "TITLE");
        // A child of the first control and inactive, so the search has to go down the tree and
        // include objects that are off.
        var hidden = Control<CButton>("hidden", "OK", first.Owner, active: false);
        var second = Control<CText>("second", "TITLE");
        var unnamed = Control<CText>("unnamed", "");
        refresh.InitEvent();
        viewObject.Active = true;
        host.Frame();

        Assert.Same(first, refresh.getEventComponent("TITLE"));
        Assert.Same(hidden, refresh.getEventComponent("OK"));
        Assert.Equal("CText", first.className);
        Assert.Equal("CButton", hidden.className);
        // A control without a name is passed over, so its className is not filled in.
        Assert.Equal("", unnamed.className);
        // Splitting on the warning gives one piece more than its occurrences, so a length of 2
        // means one warning.
        Assert.Equal(1, log.ToString().Split(CBaseRefresh.DuplicateNameWarning + "first").Length - 1);

        // Removal goes by name: dropping the second control empties the TITLE entry even though
        // the first one held it.
        refresh.delComponent(second);
        Assert.Null(refresh.getEventComponent("TITLE"));
    }

    [Fact]
    public void A_lookup_before_the_roots_first_run_finds_the_controls()
    {
        var title = Control<CText>("title", "TITLE");
        refresh.InitEvent();
        // The view is still inactive and no frame has run, so the lookup cannot wait for the
        // root's first run to bind the names.
        Assert.Same(title, refresh.getEventComponent("TITLE"));
        Assert.Null(refresh.lstHasEvent);
        refresh.clear();
        Assert.Null(refresh.getEventComponent("TITLE"));
    }

    [Fact]
    public void Panel_depths_follow_the_views_base_depth_once_a_change()
    {
        // ToList runs the query once, here. Left lazy, it would register no panels before the
        // depth change and would create new ones at each enumeration.
        var panels = new[] { 0, 3, 10 }.Select(depth =>
        {
            var panel = new SceneObject("panel" + depth).Add<WidgetPanel>();
            panel.Depth = depth;
            refresh.addUIPanel(panel);
            return panel;
        }).ToList();
        view.updatePanelDepth(100);
        Assert.Equal(new[] { 100, 103, 110 }, panels.Select(p => p.Depth));
        // Repeating the same base must not add it again, which would give 200, 203 and 210.
        view.updatePanelDepth(100);
        Assert.Equal(new[] { 100, 103, 110 }, panels.Select(p => p.Depth));
        // The result is the new base plus the authored depth: 5 + 3 = 8 for the second panel, with
        // nothing left of the earlier 100.
        view.updatePanelDepth(5);
        Assert.Equal(new[] { 5, 8, 15 }, panels.Select(p => p.Depth));
    }

    [Fact]
    public void A_copied_view_shifts_its_panels_from_their_authored_depths()
    {
        var panel = Control<CText>("title", "").Owner.Add<WidgetPanel>();
        panel.Depth = 3;
        refresh.addUIPanel(panel);
        view.updatePanelDepth(100);
        Assert.Equal(103, panel.Depth);

        // The copy is taken while the panel stands at 103, yet it must shift from the authored 3:
        // 200 + 3 = 203, not 303.
        var copy = ObjectCopier.Copy(viewObject);
        // The copied list has to point at the copied panel, or moving the copy would move the
        // source view's panel.
        var copiedPanel = copy.Get<CRefreshView>()!.m_lstUIPanel.Single();
        Assert.NotSame(panel, copiedPanel);
        copy.Get<CRynViewBase>()!.updatePanelDepth(200);
        Assert.Equal(203, copiedPanel.Depth);
        Assert.Equal(103, panel.Depth);
    }

    [Fact]
    public void Bound_controls_send_through_their_root_until_unbound_and_an_items_controls_through_the_item()
    {
        CMessageTranslatorInstall();
        var ok = Control<CButton>("btnOk", "OK");
        ok.StrClickEventName = "ON_OK";
        ok.StrPlaySound = "";
        var item = Control<CRefreshItem>("item", "itemBag");
        // Sits under the item, so it binds to the item's root and not to the view's.
        var buy = Control<CButton>("btnBuy", "BUY", item.Owner);
        buy.StrClickEventName = "ON_BUY";
        buy.StrPlaySound = "";
        refresh.InitEvent();
        item.init();
        viewObject.Active = true;
        host.Frame();

        ok.BtnClick();
        buy.BtnClick();
        // One call from two clicks: the item has no view yet, so its button has nowhere to send.
        Assert.Equal(["callLuaFunc:ON_OK:Client.UI.TButtonClickData:1"], host.Scripts.Calls);
        // The item's root sends once its view is given.
        item.InitViewBase(view);
        buy.BtnClick();
        Assert.Equal("callLuaFunc:ON_BUY:Client.UI.TButtonClickData:1", host.Scripts.Calls[^1]);

        host.Scripts.Calls.Clear();
        // An unbound control keeps its event name but loses its root, so clicking it sends
        // nothing; clearing the item does the same for its controls.
        refresh.delComponent(ok);
        ok.BtnClick();
        item.clear();
        buy.BtnClick();
        Assert.Empty(host.Scripts.Calls);
    }

    [Fact]
    public void A_controls_event_reaches_the_scripts_as_the_views_click_record()
    {
        CMessageTranslatorInstall();
        viewObject.Active = true;
        var button = Control<CButton>("btnOk", "OK");
        view.dataDic["name"] = "before";
        refresh.viewBase = view;
        // BOTH goes to the network state and then to the main state, while MAIN goes to the main
        // state alone, so two sends give three records.
        refresh.sendUIEvent("ON_OK", button.Transform, "p", "BOTH", 1);
        refresh.sendUIEvent("ON_NONE", null, 7, "MAIN", 0);

        Assert.Equal(new[] { "callLuaFunc:ON_OK:Client.UI.TButtonClickData:1", "mainSync:Execute_eventDispatch:ON_OK:1", "mainSync:Execute_eventDispatch:ON_NONE:0" }, host.Scripts.Calls);
        var toNet = (TButtonClickData)host.Scripts.Params[0]!;
        Assert.Equal("btnOk", toNet.m_strBtnKey);
        Assert.Equal("ui_demo", toNet.m_strViewName);
        Assert.Equal("p", toNet.param);
        // The network state's copy keeps its values when the view refills its record.
        var last = (TButtonClickData)host.Scripts.Params[2]!;
        // Without a transform the record takes fallback values: an empty key, the no-avatar yaw
        // and a zero position.
        Assert.Equal("", last.m_strBtnKey);
        Assert.Equal(TButtonClickData.NoAvatarYaw, last.pos);
        Assert.Equal((0f, 0f, 0f), (last.position.x, last.position.y, last.position.z));
        // The main state is handed the view's live dictionary, the network state a separate one.
        Assert.Same(view.dataDic, last.m_dicViewData);
        Assert.NotSame(view.dataDic, toNet.m_dicViewData);
    }

    [Fact]
    public void View_data_takes_only_known_keys_and_properties_keep_their_targets()
    {
        // Writing a value does not create its key; the key has to exist first.
        view.userControlValue("unknown", 1);
        Assert.False(view.dataDic.ContainsKey("unknown"));
        view.createOneProperty("hp", 10, "target");
        // Declaring a property again updates its value and does not raise.
        view.createOneProperty("hp", 20, "other");
        Assert.Equal(20, view.dataDic["hp"]);
        view.dataDic["input"] = "typed";
        // This key was put in the dictionary without being declared as a property, so declaring it
        // now collides and throws.
        Assert.Throws<ArgumentException>(() => view.createOneProperty("input", 1, null));
        view.delOneProperty("hp");
        Assert.False(view.dataDic.ContainsKey("hp"));
    }

    [Fact]
    public void A_group_answers_only_indexes_inside_its_list()
    {
        var group = viewObject.Add<CRefreshGroup>();
        // With one item, index 0 is valid, and the indexes on either side give null instead of an
        // exception.
        group.m_lstItem.Add(viewObject.Add<CRefreshItem>());
        Assert.NotNull(group.getItemByIndex(0));
        Assert.Null(group.getItemByIndex(-1));
        Assert.Null(group.getItemByIndex(1));
    }

    /// <summary>
    /// Makes the UI manager the translator's event dispatcher, the link between a control's event
    /// and the scripts; it has to run before the first event is sent.
    /// </summary>
    private static void CMessageTranslatorInstall() =>
        Client.Script.CMessageTranslator.getInstance().createUIEventDispatcher(CRynUIManager.getInstance());
}
