/*
 * Checks the on-screen map of loaded sources and pooled copies: its name filters, the layout of
 * its list, its log output and the way back to the console. The map is added to the console's own
 * object and starts disabled; raising DebugConsole.SOURCE_MAP and running a frame makes the
 * console enable it. The tests then park named copies in the pool and click at fixed GUI
 * positions, which hold only for the 640 x 480 screen set in the constructor. That screen size and
 * the console flags are static, so they outlast a single test instance.
 */
using Client.Core;
using Client.DevTools;
using Client.Tests.Core;
using Client.Tests.Resources;
using Tavra;

namespace Client.Tests.DevTools;

public sealed class SourceManagerMapTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly CSourceManagerMap _map;

    public SourceManagerMapTests()
    {
        Application.SetScreenSize(640, 480);
        var console = DebugConsole.getInstance();
        _map = console.Owner.Add<CSourceManagerMap>();
        // Starts disabled so that a test can tell that the console switched it on.
        _map.Enabled = false;
        DebugConsole.IsActive = true;
        Frame(0, 0, false);
    }

    public void Dispose()
    {
        // The screen size is static, and later tests would otherwise lay out their GUI for 640 x
        // 480.
        Application.SetScreenSize(Application.DefaultScreenWidth, Application.DefaultScreenHeight);
        _res.Dispose();
    }

    private void Frame(float x, float guiY, bool held)
    {
        // GUI positions count from the top and the mouse from the bottom, so y is turned over here
        // and the tests can use GUI coordinates.
        var frame = new InputFrame { MousePosition = new Vector2(x, Application.ScreenHeight - guiY) };
        frame.MouseHeld[0] = held;
        Input.BeginFrame(frame);
        _res.Frames(1);
    }

    private void Click(float x, float guiY)
    {
        Frame(x, guiY, true);
        Frame(x, guiY, false);
    }

    private void Park(string name)
    {
        // A bare object is enough, since the map lists pool entries by name; no asset has to be
        // loaded.
        var copy = new SceneObject(name);
        _res.Pool.Add(copy);
    }

    /// <summary>
    /// The broad filters leave out what a narrower one covers: "ui_" skips the atlas and "ava_"
    /// skips the model. "other" takes only names that carry no known tag.
    /// </summary>
    [Theory]
    [InlineData("", "ui_atlas_back ui_main efx_fire ava_model_a ava_hero wav_hit obj_box misc")]
    [InlineData("ui_atlas", "ui_atlas_back")]
    [InlineData("ui_", "ui_main")]
    [InlineData("ava_", "ava_hero")]
    [InlineData("ava_model", "ava_model_a")]
    [InlineData("other", "misc")]
    public void The_filters_pick_names_by_their_tag(string filter, string expected)
    {
        var names = "ui_atlas_back ui_main efx_fire ava_model_a ava_hero wav_hit obj_box misc".Split(' ');
        Assert.Equal(expected, string.Join(" ", names.Where(n => CSourceManagerMap.checkAssetShow(n, filter))));
    }

    [Fact]
    public void A_640_wide_screen_lists_two_buttons_a_row_the_first_row_holding_one()
    {
        Assert.Equal(2, CSourceManagerMap.ButtonsPerRow(625));
        // Too narrow for even one entry, yet the result is 1: a row never drops to zero buttons.
        Assert.Equal(1, CSourceManagerMap.ButtonsPerRow(100));
        foreach (var name in new[] { "obj_a", "obj_b", "obj_c" }) Park(name);
        DebugConsole.SOURCE_MAP = true;
        Frame(0, 0, false); // the console enables the map
        Assert.True(_map.Enabled);
        Click(145 + 3 * 105 + 20, 20); // "show pool"
        Assert.Equal(CSourceManagerMap.SHOW_TYPE.POOL, _map.ShowType);

        // List from y 90 + 26: row 0 holds entry 1 only, row 1 entries 2 and 3.
        float row0 = 116 + 20, row1 = 116 + 42 + 20;
        Click(100, row0);
        Assert.Equal("obj_a", _map.Selected);
        Click(100, row0); // pressed again: cleared
        Assert.Equal("", _map.Selected);
        // Row 1 begins with entry 2, so its second column, 210 further right, holds entry 3.
        Click(210 + 100, row1);
        Assert.Equal("obj_c", _map.Selected);
    }

    [Fact]
    public void Logfile_in_the_pool_view_logs_the_start_each_shown_pool_and_the_end_once()
    {
        Park("obj_a");
        Park("efx_b");
        DebugConsole.SOURCE_MAP = true;
        Frame(0, 0, false);
        Click(145 + 3 * 105 + 20, 20);
        Click(5 + 3 * 105 + 20, 45 + 20); // filter "特效"
        // Reads and discards what was logged so far, so the later call returns only the lines of
        // this click.
        CoreFixture.TakeFileLines();
        // Header: count label 200, selection 300, then "logfile".
        Click(505 + 20, 90 + 10);
        // One more frame after the click: a button that logged again on each frame would add lines
        // here.
        Frame(0, 0, false);
        var lines = CoreFixture.TakeFileLines();
        // obj_a is parked too but hidden by the filter, so it must be missing from the log.
        Assert.Equal(new[] { "Log Pool Info:  start", "efx_b(free=1)", "Log Pool Info:  end" }, lines);
    }

    [Fact]
    public void Back_lowers_the_map_flag_and_the_console_draws_again()
    {
        DebugConsole.SOURCE_MAP = true;
        Frame(0, 0, false);
        // The first button of the top row. It only lowers the flag; the map is off because the
        // console follows that flag.
        Click(145 + 20, 20);
        Assert.False(DebugConsole.SOURCE_MAP);
        Assert.False(_map.Enabled);
    }
}
