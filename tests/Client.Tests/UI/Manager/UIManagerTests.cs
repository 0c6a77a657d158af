/*
 * Checks CRynUIManager: where it sends events, how it registers and caches views, how it converts
 * screen points and places panels, and how it saves text. UIManagerTests works on the singleton
 * with a UITestHost that records script calls; Dispose resets the merge flag and releases the
 * manager before the host. UICameraSourceTests covers what the UI classes offer to other layers,
 * namely the camera for scripts and the screen fit of the canvas scaler.
 */
using Client.Core;
using Client.Tests.Core;
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host is in place before the manager is first
    /// asked for.
    /// </summary>
    private readonly UITestHost host = new();
    private readonly CRynUIManager manager = CRynUIManager.getInstance();

    public void Dispose()
    {
        GlobalConfigure.MERGE_THREAD = false;
        manager.release();
        host.Dispose();
    }

    /// <summary>
    /// Unmerged, the send type must match exactly: "net" in lower case reaches nobody, and "BOTH"
    /// goes to net first and then to main. Merged, the type no longer matters and the event goes to
    /// main once, even for "other".
    /// </summary>
    [Theory]
    [InlineData("NET", false, "net")]
    [InlineData("MAIN", false, "main")]
    [InlineData("BOTH", false, "net,main")]
    [InlineData("net", false, "")]
    [InlineData("NET", true, "main")]
    [InlineData("other", true, "main")]
    public void Events_go_to_the_script_states_their_send_type_names(string sendType, bool merged, string expected)
    {
        GlobalConfigure.MERGE_THREAD = merged;
        manager.sendEvent("EV", null, sendType, 1);
        // The two states are told apart by the recorded call: callLuaFunc stands for the network
        // state, anything else for the main one.
        var reached = host.Scripts.Calls.Select(c => c.StartsWith("callLuaFunc", StringComparison.Ordinal) ? "net" : "main");
        Assert.Equal(expected, string.Join(",", reached));
    }

    [Fact]
    public void The_main_work_flow_creates_the_manager_by_name()
    {
        Assert.Same(manager, MainWorkServices.Create(MainWorkServices.UIManager));
    }

    [Fact]
    public void The_first_registration_of_a_view_name_stays()
    {
        var a = new SceneObject("a").Add<CRynViewBase>();
        var b = new SceneObject("b").Add<CRynViewBase>();
        manager.AddViewBase("v", a);
        // The second registration is ignored without an error, so the name has to be removed
        // before another view can take it.
        manager.AddViewBase("v", b);
        Assert.Same(a, manager.GetViewBase("v"));
        manager.RemoveViewBase("v");
        Assert.Null(manager.GetViewBase("v"));
    }

    [Fact]
    public void The_cache_keeps_the_ten_latest_and_gives_back_the_latest_of_a_name()
    {
        var objects = Enumerable.Range(0, 11).Select(i => new SceneObject(i is 3 or 7 ? "same" : "o" + i)).ToList();
        SceneObject? evicted = null;
        // The cache holds ten, so the eleventh object pushes out the first. AddCache returns null
        // while there is room, and the ?? keeps the last object pushed out.
        foreach (var obj in objects) evicted = manager.AddCache(obj) ?? evicted;
        Assert.Same(objects[0], evicted);
        // A cached object is hidden by a zero scale.
        Assert.Equal(Vector3.Zero, objects[10].Transform.LocalScale);
        Assert.Null(manager.GetCache("o0"));
        // Objects 3 and 7 share a name: the later one comes out first, and a get removes what it
        // returns, so the third get finds nothing.
        Assert.Same(objects[7], manager.GetCache("same"));
        Assert.Same(objects[3], manager.GetCache("same"));
        Assert.Null(manager.GetCache("same"));
    }

    [Fact]
    public void A_cache_with_no_room_gives_the_object_back_to_be_disposed_of()
    {
        manager.IntCacheCount = 0;
        var obj = new SceneObject("o");
        // The object comes straight back, which leaves its disposal to the caller.
        Assert.Same(obj, manager.AddCache(obj));
        Assert.Null(manager.GetCache("o"));
    }

    [Fact]
    public void Screen_points_become_ui_positions_and_panels_stay_on_screen()
    {
        Assert.Equal(new Vector3(-620, -364, 5), manager.ScreenPointToPositionPoint(new Vector3(0, 0, 5)));
        // 800x600: a target at the right edge puts the panel on its left; at the bottom, above it.
        var right = manager.GetShowPlace(new Vector3(790, 300, 0), new Vector3(200, 100, 0), new Vector3(10, 10, 0));
        // To the right, 790 + 10 + 200 = 1000 would pass the width of 800, so x becomes 790 - 10 -
        // 200 = 580; y stays at 300 - 10 = 290.
        Assert.Equal(manager.ScreenPointToPositionPoint(new Vector3(580, 290, 0)), right);
        var bottom = manager.GetShowPlace(new Vector3(100, 20, 0), new Vector3(200, 100, 0), new Vector3(10, 10, 0));
        // The panel hangs down from its y, and 20 - 10 - 100 = -90 would leave the screen, so it
        // moves above: 20 + 10 + 100 = 130. There is room to the right, so x is 100 + 10 = 110.
        Assert.Equal(manager.ScreenPointToPositionPoint(new Vector3(110, 130, 0)), bottom);
    }

    [Fact]
    public void Saved_text_is_appended_as_utf8_inside_the_data_folder()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var scripts = new UITestHost();
        try
        {
            manager.SaveFile("名字=1\n", "saved");
            // The second text checks appending, and also a character that takes two UTF-16 units
            // but a single four-byte sequence in UTF-8.
            manager.SaveFile("😀\n", "saved");
            Assert.Equal("名字=1\n😀\n", File.ReadAllText(Path.Combine(fixture.DataFolder, "saved.lua"), System.Text.Encoding.UTF8));
            // A name that leads out of the data folder must be refused before anything is written,
            // hence the check that no file appeared.
            Assert.Throws<ArgumentException>(() => manager.SaveFile("x", "../outside"));
            Assert.False(File.Exists(Path.Combine(fixture.Root, "outside.lua")));
        }
        finally
        {
            scripts.Dispose();
        }
    }
}

public sealed class UICameraSourceTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scripts_convert_positions_with_the_toolkits_ui_camera()
    {
        // The old instance is freed so that getInstance builds a new manager after the widget
        // root, with its camera, exists.
        Client.Core.CSingleton<CRynUIManager>.freeInstance();
        var root = Tavra.Widgets.WidgetScreenRoot.Create();
        CRynUIManager.getInstance();
        Assert.Same(root.Transform.FindChild("Camera")!.Owner.Get<Camera>(), Client.Script.ScriptServices.UICamera!.CurrentUICamera);
    }

    [Fact]
    public void The_canvas_scaler_answers_the_root_objects_screen_fit()
    {
        var scaler = new SceneObject("canvas").Add<CCanvasScaler>();
        // The value is written through the interface and read from the component, which shows that
        // both reach the same setting.
        Client.Core.IScreenFitScaler fit = scaler;
        fit.MatchWidthOrHeight = 1;
        Assert.Equal(1, scaler.MatchWidthOrHeight);
    }
}
