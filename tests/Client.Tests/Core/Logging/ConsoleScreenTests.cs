/*
 * Drives the on-screen console as a user would: simulated pointer and keyboard frames go through
 * the corner gesture, the code entry, the small window and the boards. The constructor installs a
 * recording message bus and a gesture watcher, then creates the console and runs its first frame;
 * Dispose takes these out of the static services again. Frame is the base of the input helpers,
 * and Hold and Click are built on it. Tests then look at the watcher's marks, the console's static
 * switches, the sent messages or the number of drawn pieces.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.Tests.Core;

public sealed class ConsoleScreenTests : IDisposable
{
    /// <summary>
    /// Writes down each message as route, name and value in one text, so a test can check the route
    /// as well as the content; a true value reads "direct:DEBUG_DISPLAY_CONSOLE=True".
    /// </summary>
    private sealed class RecordingBus : IMsgTranslator
    {
        public readonly List<string> Sent = new();
        public void passToMain(string strID, object? param) => Sent.Add("main:" + strID + "=" + param);
        public void passToMainDirect(string strID, object? param) => Sent.Add("direct:" + strID + "=" + param);
        public void passToNet(string strID, object? param, int eventType) => Sent.Add("net:" + strID + "=" + param);
        public void passToNetDirect(string strID, object? param) => Sent.Add("netdirect:" + strID + "=" + param);
    }

    private sealed class RecordingMainWork : IMainWork
    {
        public int Restarts;
        public int msgCount => 25;
        public IBaseLua? MainLua => null;
        public void backToStartView() => Restarts++;
    }

    /// <summary>
    /// Counts the calls of clear_version_list, which is how a restart in the start scene shows
    /// itself.
    /// </summary>
    private sealed class VersionStandIn : Component
    {
        public int Cleared;
        public void clear_version_list() => Cleared++;
    }

    private readonly CoreFixture _core = new();
    private readonly RecordingBus _bus = new();
    private readonly DebugConsole _console;
    private readonly ConsoleGestureWatcher _watcher = new();

    public ConsoleScreenTests()
    {
        // The bus and the watcher must be registered before the frame below, because that frame
        // starts the watcher and later clicks send through the bus.
        CMessageTranslator.getInstance().createLuaMsgDispatcher(_bus);
        CoreServices.ConsoleGestureWatcher = _watcher;
        _console = DebugConsole.getInstance();
        Frame(0, 0, false); // the console's first frame starts the watcher
    }

    /// <summary>
    /// The translator and the services are static and would outlive this instance, so they are
    /// cleared here to keep them out of the next test; the core fixture goes last.
    /// </summary>
    public void Dispose()
    {
        CMessageTranslator.release();
        CoreServices.ConsoleGestureWatcher = null;
        ScriptServices.Reset();
        _core.Dispose();
    }

    // One frame of 20 ms with the pointer at screen pixels (origin lower left).
    private void Frame(float x, float y, bool held, string typed = "", double seconds = 0.02)
    {
        var frame = new InputFrame { MousePosition = new Vector2(x, y), Typed = typed };
        frame.MouseHeld[0] = held;
        // Input and clock are both set before the step, so that the code run in this frame sees
        // the new pointer, text and time together.
        Input.BeginFrame(frame);
        _core.Clock.Advance(seconds);
        FrameDriver.Step();
    }

    /// <summary>
    /// Presses for one frame, holds in steps of 0.1 s, then releases. Summing 0.1 is inexact and
    /// can add one step, so a hold of 3.8 s lasts at most about 3.92 s and stays under the
    /// four-second limit, while 4.2 s is clearly past it.
    /// </summary>
    private void Hold(float x, float y, double seconds)
    {
        Frame(x, y, true);
        for (double t = 0; t < seconds; t += 0.1) Frame(x, y, true, seconds: 0.1);
        Frame(x, y, false);
    }

    // Clicks a point given in GUI pixels (origin upper left).
    private void Click(float guiX, float guiY)
    {
        // Input counts y from the bottom and the GUI from the top, so y is flipped. Press and
        // release need a frame each to make a click.
        float y = Application.ScreenHeight - guiY;
        Frame(guiX, y, true);
        Frame(guiX, y, false);
    }

    private static readonly (float X, float Y) LowerRight = (1000, 100), LowerLeft = (100, 100), UpperRight = (1000, 600), UpperLeft = (100, 600);

    [Fact]
    public void Each_quarter_is_held_past_four_seconds_in_turn_within_two_seconds_of_the_last()
    {
        Hold(LowerRight.X, LowerRight.Y, 3.8);
        Assert.False(_watcher.Confirmed[0]);
        Frame(0, 0, false, seconds: 1); // idle, then the real hold
        Hold(LowerRight.X, LowerRight.Y, 4.2);
        Assert.True(_watcher.Confirmed[0]);

        // The upper right quarter out of turn neither advances nor resets within 2 s.
        Frame(0, 0, false, seconds: 0.5);
        // The wait and this short hold together stay well inside the two seconds since the
        // confirmation, so the one mark already set has to survive.
        Hold(UpperRight.X, UpperRight.Y, 0.3);
        Assert.Equal(new[] { true, false, false, false }, _watcher.Confirmed);

        // Touching the next quarter 2.5 s after the confirmation starts the gesture again.
        Frame(0, 0, false, seconds: 2.5);
        Hold(LowerLeft.X, LowerLeft.Y, 0.2);
        Assert.Equal(new[] { false, false, false, false }, _watcher.Confirmed);

        Hold(LowerRight.X, LowerRight.Y, 4.2);
        foreach (var (x, y) in new[] { LowerLeft, UpperRight, UpperLeft })
        {
            // A quarter is confirmed shortly before its hold ends, so the idle time must stay
            // clearly below 2 s: 1.5 s plus the remaining few tenths still counts as in time.
            Frame(0, 0, false, seconds: 1.5);
            // The key entry may open only after the fourth quarter, so it must still be closed
            // before each of the last three holds.
            Assert.False(DebugConsole.BlEnterKey);
            Hold(x, y, 4.2);
        }
        Assert.Equal(new[] { true, true, true, true }, _watcher.Confirmed);
        Assert.True(DebugConsole.BlEnterKey);
    }

    [Fact]
    public void A_split_line_belongs_to_no_quarter()
    {
        // A pointer exactly on the middle line is neither left nor right of it, so even a hold
        // that is long enough confirms nothing.
        Hold(Application.ScreenWidth / 2, 100, 4.2);
        Assert.False(_watcher.Confirmed[0]);
    }

    [Fact]
    public void The_code_entry_switches_the_console_on_only_with_the_right_code()
    {
        DebugConsole.BlEnterKey = true;
        // The entry window is centred, and this is its upper left corner in GUI pixels; the clicks
        // below are offsets from it, with the field at (20, 20) and the button at (250, 25).
        float x = Application.ScreenWidth / 2f - 150, y = Application.ScreenHeight / 2f - 50;
        Click(x + 20, y + 20); // focus the code field
        Frame(0, 0, false, typed: "wrong");
        Click(x + 250, y + 25);
        Assert.False(DebugConsole.IsActive);
        Assert.True(DebugConsole.BlEnterKey);
        Assert.False(GameConfig.IsConsoleUnlocked());

        // Empties the typed text, so that the second attempt consists of the sample code alone.
        DebugConsole.SHOW_LOG_KEY = "";
        Click(x + 20, y + 20);
        Frame(0, 0, false, typed: CoreFixture.SampleConsoleCode);
        Click(x + 250, y + 25);
        Assert.True(DebugConsole.IsActive);
        Assert.False(DebugConsole.BlEnterKey);
        Assert.True(GameConfig.IsConsoleUnlocked());
        // The settings file records the unlocking but must not hold the code in readable form.
        Assert.DoesNotContain(CoreFixture.SampleConsoleCode, File.ReadAllText(Path.Combine(_core.DataFolder, "user_setting")));
    }

    [Fact]
    public void With_the_map_on_nothing_of_the_console_is_drawn()
    {
        DebugConsole.setActive(true);
        DebugConsole.BlEnterKey = true;
        Frame(0, 0, false);
        // Shows that there is something to draw first; otherwise the count of 0 below would prove
        // nothing.
        Assert.True(GuiCanvas.PieceCount > 0);
        DebugConsole.SOURCE_MAP = true;
        Frame(0, 0, false);
        Assert.Equal(0, GuiCanvas.PieceCount);
    }

    [Fact]
    public void The_small_window_opens_the_console_and_the_boards_send_their_messages()
    {
        DebugConsole.setActive(true);
        Frame(0, 0, false);
        // The "Console" button: window (1, 1), title 18, padding 4, after the tick label (22 + 2).
        Click(50, 1 + Gui.TitleHeight + 4 + 24 + 20);
        // IsHide reads the other way round: true means that the large console is open, matching
        // the True sent in the message.
        Assert.True(DebugConsole.IsHide);
        Assert.Contains("direct:DEBUG_DISPLAY_CONSOLE=True", _bus.Sent);

        // The test board's first row closes the console again.
        Frame(0, 0, false);
        Click(20, 10);
        Assert.False(DebugConsole.IsHide);
        Assert.Contains("direct:DEBUG_DISPLAY_CONSOLE=False", _bus.Sent);
    }

    [Fact]
    public void Game_restart_asks_the_version_object_in_the_start_scene_and_the_main_work_elsewhere()
    {
        var work = new RecordingMainWork();
        ScriptServices.MainWork = work;
        var version = new SceneObject("CGameVersion").Add<VersionStandIn>();
        DebugConsole.setActive(true);
        DebugConsole.IsHide = true;
        Frame(0, 0, false);
        // GameRestart is private and static, so it is called by reflection; renaming it makes the
        // lookup return null and the test fail at the Invoke.
        var restart = typeof(DebugConsole).GetMethod("GameRestart", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        Scenes.Register(0, "start", _ => { });
        Scenes.Register(1, "game", _ => { });
        Scenes.Load(0);
        Frame(0, 0, false);
        // The version object is created again once scene 0 has loaded, and the count is read from
        // the one FindByName returns.
        new SceneObject("CGameVersion").Add<VersionStandIn>();
        restart.Invoke(null, null);
        Assert.Equal(0, work.Restarts);
        Assert.Equal(1, SceneObject.FindByName("CGameVersion")!.Get<VersionStandIn>()!.Cleared);
        Scenes.Load(1);
        Frame(0, 0, false);
        // In scene 1 the same call must reach the main work, although it was left untouched in
        // scene 0.
        restart.Invoke(null, null);
        Assert.Equal(1, work.Restarts);
        GC.KeepAlive(version);
    }

    [Theory]
    [InlineData("userSetting.ini", true)]
    [InlineData("sub/../userSetting.ini", true)]
    [InlineData("../outside.ini", false)]
    [InlineData("/absolute-outside.ini", false)]
    public void The_setting_file_board_reads_and_writes_only_the_data_folder(string name, bool allowed)
    {
        // Names are judged by where the path ends up, not by their look: "sub/../userSetting.ini"
        // leads back into the folder and is allowed, while "../outside.ini" leaves it. The
        // absolute case is placed under the fixture's root, so a wrongly allowed write would stay
        // in the test area.
        var path = name.StartsWith('/') ? _core.Root + name : GlobalPath.FILE_PATH + "/" + name;
        DebugConsole.SaveStringToFile(path, "[a]\nk=v\n");
        // A refused path raises nothing: the save does nothing and the read gives an empty text.
        Assert.Equal(allowed ? "[a]\nk=v\n" : "", DebugConsole.OpenStringInFile(path));
        if (!allowed) Assert.Empty(Directory.GetFiles(_core.Root, "*outside.ini"));
    }
}
