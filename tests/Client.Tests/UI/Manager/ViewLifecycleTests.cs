/*
 * Drives views built in code through preloading, activation, closing and sub-view hosting, on top
 * of a stubbed resource layer. The constructor makes a recording queue the translator's Lua
 * dispatcher, so what a view posts to the main state lands in Posted, where the tests compare
 * names, payloads and order. The asset manager and the translator are reached through static
 * accessors and outlive a test object, so Dispose has to drop both before the fixture goes, or the
 * next test would start with this one's queue and bundles.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>What a view does around its controls: item templates warmed up before it shows, sub-view
/// containers closed with it, and its data values seeded from its inputs.</summary>
public sealed class ViewLifecycleTests : IDisposable
{
    private readonly ResourceFixture f = new();
    private readonly MainQueue main = new();
    private readonly CAssetDataManager data;

    public ViewLifecycleTests()
    {
        CMessageTranslator.getInstance().createLuaMsgDispatcher(main);
        data = CAssetDataManager.getInstance();
    }

    public void Dispose()
    {
        data.release();
        CRootGoSingleton<CAssetDataManager>.freeInstance(true);
        CMessageTranslator.release();
        f.Dispose();
    }

    /// <summary>
    /// Registers a template under the path the resource manager builds for that name; a name that
    /// is not registered here plays the missing asset.
    /// </summary>
    private void ItemBundle(string name) => f.Stub.Add(CResourceManager.get_asset_path(name, ""), new StubTemplate(name));

    /// <summary>
    /// The object stays inactive until its fields are set, so activation sees a complete view. File
    /// and view names differ (ui_bag_file, ui_bag) so that a test can tell which of the two was
    /// used.
    /// </summary>
    private static CRefreshView NewView(string name = "ui_bag")
    {
        var obj = new SceneObject(name, active: false);
        var view = obj.Add<CRynViewBase>();
        var refresh = obj.Add<CRefreshView>();
        view.cRefreshView = refresh;
        refresh.strFileName = name + "_file";
        refresh.strViewName = name;
        obj.Active = true;
        return refresh;
    }

    [Fact]
    public void Without_a_list_the_callback_is_posted_at_once_with_the_template_name()
    {
        var view = NewView();
        view.preLoadNeedItem("BAG_READY");
        Assert.Equal([("BAG_READY", (object?)"ui_bag_file")], main.Posted);
    }

    [Fact]
    public void Listed_item_templates_load_one_at_a_time_go_back_to_their_pool_and_then_the_view_is_told()
    {
        ItemBundle("ui_item_a");
        ItemBundle("ui_item_b");
        var view = NewView();
        // The middle name has no bundle, which shows that a failed load does not break the chain:
        // ui_item_b must still be opened after it.
        view.m_lstNeedAssetName = ["ui_item_a", "ui_item_missing", "ui_item_b"];
        view.preLoadNeedItem("BAG_READY");
        // Three names are listed but one request is queued, because the next load starts after the
        // one before it has ended.
        Assert.Equal(1, data.QueuedCount);
        f.FramesUntil(() => main.Posted.Count == 1, 300);
        // The payload here is the view name, while the case without a list passes the template
        // file name.
        Assert.Equal([("BAG_READY", (object?)"ui_bag")], main.Posted);
        Assert.Equal(["ui_item_a", "ui_item_b"], f.Stub.Opened.Select(Path.GetFileNameWithoutExtension));
        // The warmed copies are parked, not in use.
        foreach (var name in new[] { "ui_item_a", "ui_item_b" })
            Assert.Equal(0, data.dicBundleData[name].GetSourceData(name)!.useCounter);
    }

    [Fact]
    public void Closing_releases_each_container_and_tells_the_main_state_of_each()
    {
        var view = NewView();
        var hosted = NewView("ui_sub");
        var slots = new List<CUIContainer>();
        foreach (var name in new[] { "slotA", "slotB" })
        {
            var slot = new SceneObject(name).Add<CUIContainer>();
            slot.Transform.SetParent(view.Transform, false);
            slots.Add(slot);
            // Closing reports the containers in the order of this list. The second slot hosts
            // nothing and is still reported.
            view.m_lstUIContainer.Add(slot);
        }
        slots[0].SetSubUI(hosted.Owner);
        slots[0].viewBase = hosted.Get<CRynViewBase>();
        Assert.Equal("ui_sub", slots[0].strShowUIName);

        view.CloseUI();
        Assert.Equal([(CBaseRefresh.ReleaseContainerEvent, (object?)slots[0]), (CBaseRefresh.ReleaseContainerEvent, slots[1])], main.Posted);
        Assert.Null(slots[0].goTarget);
        Assert.Equal("", slots[0].strShowUIName);
        // The hosted view's real release renamed it to its template and shrank it into the pool.
        Assert.Equal("ui_sub_file", hosted.Owner.Name);
        Assert.Equal(Vector3.Zero, hosted.Transform.LocalScale);
    }

    [Fact]
    public void A_container_takes_the_depth_above_its_view_and_replaces_an_older_sub_view()
    {
        var slot = new SceneObject("slot").Add<CUIContainer>();
        var parent = NewView().Get<CRynViewBase>()!;
        parent.BaseDepth = 40;
        slot.InitViewBase(parent);
        // The container sits one above its parent view: 40 + 1 = 41.
        Assert.Equal(41, slot.baseDepth);
        Assert.Same(parent, slot.VBParentViewBase);

        var first = NewView("ui_first");
        slot.SetSubUI(first.Owner);
        slot.viewBase = first.Get<CRynViewBase>();
        // Setting the sub-view that is already hosted must not release it. A release would rename
        // it to ui_first_file, which the next assertion would catch.
        slot.SetSubUI(first.Owner);
        Assert.Equal("ui_first", first.Owner.Name);
        slot.SetSubUI(NewView("ui_second").Owner);
        Assert.Equal("ui_first_file", first.Owner.Name);
        Assert.Equal("ui_second", slot.strShowUIName);
    }

    [Fact]
    public void A_view_seeds_its_values_from_its_inputs_once_and_keeps_values_already_there()
    {
        var obj = new SceneObject("ui_login", active: false);
        var view = obj.Add<CRynViewBase>();
        var account = NewInput(obj, "account", "hero");
        var password = NewInput(obj, "password", "");
        view.lstInput = [account, password];
        // This value exists before activation, so the later input of the same name, holding s9,
        // must not overwrite it.
        view.createOneProperty("server", "s1", null);
        obj.Active = true;
        Assert.Equal("hero", view.dataDic["account"]);
        Assert.Equal("", view.dataDic["password"]);
        // Seeding uses up the list and leaves it null, so inputs that come later go through
        // AddUIInput.
        Assert.Null(view.lstInput);

        account.Text = "rogue";
        view.UpdateInputData(account);
        Assert.Equal("rogue", view.dataDic["account"]);

        var server = NewInput(obj, "server", "s9");
        var extra = NewInput(obj, "extra", "x");
        view.AddUIInput(server);
        view.AddUIInput(extra);
        // A second init fills in missing keys: server keeps s1, extra gains x.
        view.init();
        Assert.Equal("s1", view.dataDic["server"]);
        Assert.Equal("x", view.dataDic["extra"]);
    }

    /// <summary>
    /// The input's refreshEvent doubles as its key in the view's dataDic.
    /// </summary>
    private static NamedInput NewInput(SceneObject parent, string name, string text)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var input = obj.Add<NamedInput>();
        input.refreshEvent = name;
        input.Text = text;
        return input;
    }

    /// <summary>An input field the refresh binding can name.</summary>
    public sealed class NamedInput : CanvasTextInput, IUpdateControl
    {
        public string refreshEvent { get; set; } = "";
        public string className { get; set; } = "";
    }

    /// <summary>Records what is posted to the main state's queue.</summary>
    private sealed class MainQueue : IMsgTranslator
    {
        public List<(string Event, object? Param)> Posted { get; } = new();
        public void passToMain(string strID, object? param) => Posted.Add((strID, param));
        /// <summary>
        /// The other routes drop their message, so a test waiting for a queued main post fails if
        /// the code sends another way.
        /// </summary>
        public void passToMainDirect(string strID, object? param) { }
        public void passToNet(string strID, object? param, int eventType) { }
        public void passToNetDirect(string strID, object? param) { }
    }
}
