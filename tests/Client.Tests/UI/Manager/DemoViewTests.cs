/*
 * Covers a view's way from authoring to use: ViewTemplateCollector fills the lists of the refresh
 * roots, and the packed demo view is then loaded and driven from C# and from scripts. The fixture
 * runs on the engine's bundle system instead of stubs, so PackDemoView has to build the bundle
 * before a test asks the pool for it. The tests go through statics such as the UI manager, the
 * script services and the message translator, which are therefore put back at the end of a test or
 * in Dispose.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using Client.Tests.Script;
using Client.UI;
using Tavra;
using Tavra.Widgets;
using Vesko;

namespace Client.Tests.UI;

/// <summary>The authoring step that fills the refresh roots' lists, and the demo view of the sample
/// content, packed and opened as the game opens views.</summary>
public sealed class DemoViewTests : IDisposable
{
    private readonly ResourceFixture f = new(bundles: new EngineBundleSystem());

    public void Dispose()
    {
        // The manager is released first, while the resource layer that the fixture takes down
        // still exists.
        CRynUIManager.getInstance().release();
        // Made here on this test's screen: the next test makes its own.
        CSingleton<CRynUIManager>.freeInstance();
        f.Dispose();
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.Add<T>();
    }

    [Fact]
    public void The_authoring_step_gives_each_root_its_own_part_of_the_tree_and_the_pending_controls_below_it()
    {
        // The tree is built inactive, as a template would be, and has a second refresh root, the
        // item, nested in the first, to show how the lists are divided between the two.
        var root = new SceneObject("ui_view", active: false);
        var viewBase = root.Add<CRynViewBase>();
        var view = root.Add<CRefreshView>();
        var panel = Child<WidgetPanel>(root, "panel");
        var title = Child<CText>(panel.Owner, "title");
        title.refreshEvent = "txtTitle";
        var unnamed = Child<CText>(root, "plain");
        var label = Child<CUIInput>(root, "input");
        label.langKey = "LAN_NAME";
        var slot = Child<CUIContainer>(root, "slot");
        var item = Child<CRefreshItem>(root, "item");
        item.refreshEvent = "itemBag";
        var itemPanel = item.Owner.Add<WidgetPanel>();
        var itemText = Child<CText>(item.Owner, "count");
        itemText.refreshEvent = "txtCount";

        var roots = ViewTemplateCollector.Collect(root);

        // The outer root comes before the nested one.
        Assert.Equal([view, item], roots);
        Assert.Same(view, viewBase.cRefreshView);
        // A control with a refreshEvent is listed by its own root and also by the root above it,
        // so itemText appears in both lists. The nested item appears in its own list too.
        Assert.Equal([title, item, itemText], view.lstHasEvent!);
        Assert.Equal("CText", title.className);
        Assert.Equal("CRefreshItem", item.className);
        // The class name is written just for controls that have a refreshEvent; this one has none
        // and keeps an empty name.
        Assert.Equal("", unnamed.className);
        // Panels, unlike named controls, belong to the nearest root alone: itemPanel is missing
        // here and stands in the item's list.
        Assert.Equal([panel], view.m_lstUIPanel);
        Assert.Equal([slot], view.m_lstIUIParent);
        // The input is listed for its langKey, although it has no refreshEvent.
        Assert.Equal([label], view.m_lstStaLanCom);
        Assert.Equal([slot], view.m_lstUIContainer);
        Assert.Equal([item, itemText], item.lstHasEvent!);
        Assert.Equal([itemPanel], item.m_lstUIPanel);
    }

    private static void PackDemoView()
    {
        var output = Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "ui", "ui_demo_view.ab");
        Packer.BundleBuilder.Build(Path.Combine(ScriptHostFixture.RepositoryRoot(), "content", "bundles", "ui_demo_view"), output);
        // The pool finds bundles through GetAssetPath, so the built file must lie exactly where
        // that lookup points.
        Assert.Equal(output, GlobalPath.GetAssetPath("ui_demo_view", "ui"));
    }

    [Fact]
    public void The_packed_demo_views_button_reaches_the_main_state_through_its_own_refresh_root()
    {
        PackDemoView();
        var scripts = new RecordingScripts();
        ScriptServices.MainWork = scripts;
        ScriptServices.NetworkMonitor = scripts;
        // With merged threads, events go to the main script state, which is why a mainSync call is
        // expected below.
        GlobalConfigure.MERGE_THREAD = true;
        try
        {
            // The dispatcher links the translator to the UI manager; the click travels through
            // both before it reaches the recording scripts.
            CMessageTranslator.getInstance().createUIEventDispatcher(CRynUIManager.getInstance());
            var copy = Assert.IsType<SceneObject>(f.Pool.GetSync("ui_demo_view", "ui_demo_view", "ui"));
            // Gives the loaded components frames to start in before the button is used.
            f.Frames(2);
            var button = copy.Transform.FindChild("btnStart")!.Owner.Get<CButton>()!;
            button.StrClickEventName = "DEMO_START";
            button.BtnClick();
            Assert.Contains("mainSync:Execute_eventDispatch:DEMO_START:1", scripts.Calls);
            // The click data is the last parameter recorded. Its view name shows that the button
            // found its own refresh root, as the test never tells it one.
            var record = (TButtonClickData)scripts.Params[^1]!;
            Assert.Equal(("btnStart", "ui_demo_view"), (record.m_strBtnKey, record.m_strViewName));
        }
        finally
        {
            // These are static settings, so they are put back even when an assertion fails;
            // otherwise later tests would run merged and with this recorder.
            GlobalConfigure.MERGE_THREAD = false;
            CMessageTranslator.release();
            ScriptServices.Reset();
        }
    }

    [Fact]
    public void The_packed_demo_view_reaches_its_text_button_slider_and_message_box_by_name()
    {
        PackDemoView();

        // As a sub-view container opens one: a copy from the source pool, registered with the manager.
        var copy = Assert.IsType<SceneObject>(f.Pool.GetSync("ui_demo_view", "ui_demo_view", "ui"));
        var viewBase = copy.Get<CRynViewBase>()!;
        // The copy is registered under its own name, which must equal the view name for the lookup
        // that follows.
        CRynUIManager.getInstance().AddViewBase(copy.Name, viewBase);
        var refresh = CRynUIManager.getInstance().GetViewBase("ui_demo_view")!.cRefreshView!;
        Assert.Same(copy.Get<CRefreshView>(), refresh);

        var title = Assert.IsType<CText>(refresh.getEventComponent("txtTitle"));
        Assert.Equal("txtTitle", title.refreshEvent);
        Assert.Equal("CText", title.className);
        var button = Assert.IsType<CButton>(refresh.getEventComponent("btnStart"));
        Assert.Equal("CButton", button.className);
        Assert.IsType<CText>(refresh.getEventComponent("txtStart"));
        var slider = Assert.IsType<CSlider>(refresh.getEventComponent("sldProgress"));
        Assert.Equal(0.5f, slider.value);
        // The message box is part of the view but has no entry among the named controls, so the
        // count is four: the title, the button, its text and the slider.
        Assert.Null(refresh.getEventComponent("CMessageBox"));
        Assert.Equal(4, refresh.getAllEventComponent().Count);

        // The scripts' road to the same controls: the manager, the view's refresh root, the names.
        using (var state = ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "views"))
        {
            WrapperRegistry.RegisterAll(state);
            var result = state.DoString("""
                local view = CRynUIManager.getInstance():GetViewBase("ui_demo_view")
                local refresh = view.cRefreshView
                local title = refresh:getEventComponent("txtTitle")
                title:SetText("from the script")
                local slider = refresh:getEventComponent("sldProgress")
                slider:SetValue(0.8)
                slider:SetActive(false)
                return title.className, view.m_strFileName, refresh:getEventComponent("nothing") == nil
                """, "views", 3);
            Assert.Equal(new object?[] { "CText", "ui_demo_view", true }, result);
        }
        Assert.Equal("from the script", title.Text);
        Assert.Equal(0.8f, slider.value, 3);
        // SetActive hides the slider by a zero scale and shows it by a scale of one, so the scale
        // is what has to be checked.
        Assert.Equal(Vector3.Zero, slider.Transform.LocalScale);
        slider.SetActive(true);
        Assert.Equal(Vector3.One, slider.Transform.LocalScale);

        Assert.Same(copy.Transform.FindChild("CanvasMessage/CMessageBox")!.Owner.Get<CMessageBox>(), CMessageBox.getInstance());
        CMessageBox.show("hello", "OK");
        // The text is read after a few frames, since the box need not show a message within the
        // call.
        f.Frames(3);
        Assert.Equal("hello", CMessageBox.getInstance().MessageText!.text);
        // The box is reached through a static instance, so it is reset before the next test.
        CMessageBox.ResetAll();
    }
}
