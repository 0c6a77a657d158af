/*
 * Draws the debug console in immediate mode: fields decide on each GUI pass what appears, and a
 * button's action runs inside the pass that draws it. OnGuiPass chooses between the source map,
 * the small window and the boards, and adds the code entry once ConsoleGestureWatcher has set
 * BlEnterKey. An accepted code activates the console; from there IsHide swaps window and boards,
 * and boardState picks the board. Much of this state is static and outlives a console object until
 * ResetScreenState puts it back. The boards act through the message bus, GlobalConfigure and files
 * of the data folder.
 */
using System.Collections;
using System.Globalization;
using Client.Platform;
using Client.Script;
using Tavra;

namespace Client.Core;

/// <summary>
/// The console drawn on screen, in every GUI pass: the code entry after the unlock gesture, the
/// small window (frame rate and network tick), and the boards of the full console.
/// </summary>
public sealed partial class DebugConsole
{
    /// <summary>
    /// The numbers double as indexes into the tabs array of DrawLogBoard, so the order here and
    /// there must stay the same.
    /// </summary>
    public enum LogMsgType { NORMAL = 0, ERROR = 1, WARN = 2 }

    private const int SmallWindowId = 0x5EC0;
    private const float RowHeight = 28f;
    private const string UserSettingsKey = "USER_SETTINGS_INI";
    public const int NetLogPort = 8001;

    /// <summary>
    /// True shows the full boards and false the small window, as OnGuiPass reads it; neither
    /// appears unless the console is active.
    /// </summary>
    public static bool IsHide;
    public static bool BlEnterKey;
    public static string SHOW_LOG_KEY = "";
    public static LogMsgType logMsgType = LogMsgType.NORMAL;
    /// <summary>
    /// Position and least size of the small window. DrawSmallWindow may draw it larger but writes
    /// only the position back.
    /// </summary>
    public static Rect rect_win_Console = new(1, 1, 120, 40);
    public static string tag_log_net = "set net log";
    public static bool IngoreAppVersion;
    public static string strLBSetting = "";
    public static bool _blFloatWord = true;
    public static bool _blShowMainView = true;
    public static bool loadSprite = true;
    public static bool loadblur;
    public static bool refreshData = true;
    public static bool useSameAtlas;
    public static bool loadTexture = true;

    // The log and warning texts of the log board; only "Clear Log" touches them.
    public static string msg_log = "";
    public static string msg_warn = "";
    public static int count_msg_log;
    public static int count_msg_warn;

    public string net_log_ip = "";
    public string m_strSettingFile = "";
    public string strSettingWarnning = "";
    public SceneObject? load;
    private Component? _sourceManagerMap;
    /// <summary>
    /// Set before the component search, so the search runs once per console even when it finds
    /// nothing.
    /// </summary>
    private bool _sourceMapLooked;
    private string _debugIp = "", _debugPort = "", _debugSession = "";
    private Vector2 _testScroll, _settingScroll, _logScroll;

    /// <summary>Puts the console's screen state back to how a start finds it.</summary>
    public static void ResetScreenState()
    {
        // Static fields keep their values when a console object goes away, so a new start would
        // inherit them without this. Instance fields such as the scroll positions and net_log_ip
        // are left alone.
        IsHide = BlEnterKey = IngoreAppVersion = loadblur = useSameAtlas = false;
        _blFloatWord = _blShowMainView = loadSprite = refreshData = loadTexture = true;
        SOURCE_MAP = false;
        SHOW_LOG_KEY = strLBSetting = "";
        logMsgType = LogMsgType.NORMAL;
        rect_win_Console = new Rect(1, 1, 120, 40);
        tag_log_net = "set net log";
        ClearLogTexts();
    }

    /// <summary>The unlock-gesture watcher the console runs (null without one).</summary>
    public ConsoleGestureWatcher? GestureWatcher { get; internal set; }

    /// <summary>Clears the eight gesture flags.</summary>
    public void state_reset() => GestureWatcher?.state_reset();

    protected override void OnGuiPass()
    {
        // The source map takes over the whole pass: with the early return neither the window, the
        // boards nor the code entry is drawn.
        if (SOURCE_MAP)
        {
            if (!_sourceMapLooked)
            {
                _sourceMapLooked = true;
                _sourceManagerMap = Owner.GetAll<Component>().FirstOrDefault(c => c is ISourceManagerMap);
            }
            // Repeated on every pass, so a component disabled elsewhere is enabled again while
            // SOURCE_MAP stays true.
            if (_sourceManagerMap.IsAlive()) _sourceManagerMap!.Enabled = true;
            return;
        }
        if (IsActive)
        {
            if (IsHide) DrawBoard();
            else DrawSmallWindow();
        }
        // Drawn outside the IsActive test, because the entry is what activates the console in the
        // first place.
        if (BlEnterKey) DrawCodeEntry();
    }

    private static void DrawCodeEntry()
    {
        // Puts a group about 300 wide at the middle of the screen: at 1280 x 720, x is 490 and y
        // is 310, the text runs from 490 to 690 and the button from 695 to 795.
        float x = Application.ScreenWidth / 2f - 150, y = Application.ScreenHeight / 2f - 50;
        SHOW_LOG_KEY = Gui.TextArea(new Rect(x, y, 200, 50), SHOW_LOG_KEY);
        // The code is checked only on a click, as && stops at an unpressed button. A refused code
        // changes nothing, so the entry stays open with the typed text.
        if (Gui.Button(new Rect(x + 205, y + 5, 100, 40), "enterkey") && GameConfig.UnlockConsole(SHOW_LOG_KEY))
        {
            setActive(true);
            BlEnterKey = false;
            SHOW_LOG_KEY = "";
        }
    }

    // ---- small window -------------------------------------------------------------------

    private void DrawSmallWindow()
    {
        // The window grows to hold its controls; the position the player drags it to is kept.
        var shown = new Rect(rect_win_Console.X, rect_win_Console.Y, Math.Max(rect_win_Console.Width, 110),
            Math.Max(rect_win_Console.Height, Gui.TitleHeight + 8 + 22 + 3 * (40 + GuiLayout.Spacing)));
        var moved = Gui.Window(SmallWindowId, shown, _ =>
        {
            GuiLayout.Label("NTick:" + ThreadTicker.ToString(CultureInfo.InvariantCulture));
            if (GuiLayout.Button("Console", 100, 40))
            {
                // Flipped before sending, so the message carries the new state: true when the
                // boards open.
                IsHide = !IsHide;
                Bus.passToMainDirect("DEBUG_DISPLAY_CONSOLE", IsHide);
            }
            if (GuiLayout.Button("Guide test", 100, 40)) Bus.passToNet("GUIDE_TEST", "");
            if (GuiLayout.Button("保存等级资源", 100, 40)) CoreServices.CensusSaver?.Invoke("");
        }, "FPS: " + FPS.ToString(CultureInfo.InvariantCulture));
        // Storing the moved size instead would turn the enlarged size into the new minimum.
        rect_win_Console = new Rect(moved.X, moved.Y, rect_win_Console.Width, rect_win_Console.Height);
    }

    private static CMessageTranslator Bus => CMessageTranslator.getInstance();

    // ---- boards ------------------------------------------------------------------------

    private void DrawBoard()
    {
        float w = Application.ScreenWidth, h = Application.ScreenHeight;
        switch (boardState)
        {
            case BoardState.RESOURCE: DrawResourceBoard(w, h); break;
            case BoardState.MONITOR: DrawMonitorBoard(w, h); break;
            case BoardState.SETTINGFILEBOARD: DrawSettingFileBoard(w, h); break;
            // The NORMAL state that ReturnButton sets lands here and shows three boards side by
            // side. On a screen 1000 wide the first two cover 0 to 200 and 210 to 410, and the log
            // board starts at 420.
            default:
                DrawTestBoard(new Rect(0, 0, w * 0.2f, h));
                DrawSettingsBoard(new Rect(w * 0.21f, 0, w * 0.2f, h));
                DrawLogBoard(new Rect(w * 0.42f, 0, w * 0.67f, h));
                break;
        }
    }

    /// <summary>
    /// Runs the body inside an area with a scroll view and returns the new scroll position, which
    /// the caller must store or the view jumps back on the next pass.
    /// </summary>
    private static Vector2 Column(Rect area, Vector2 scroll, Action body)
    {
        GuiLayout.BeginArea(area);
        scroll = GuiLayout.BeginScrollView(scroll, area.Width, area.Height);
        try
        {
            // The finally block closes the view and the area even when the body throws, which
            // keeps begin and end calls paired. The exception still goes on to the caller, whose
            // stored scroll position then stays as it was.
            body();
        }
        finally
        {
            GuiLayout.EndScrollView();
            GuiLayout.EndArea();
        }
        return scroll;
    }

    private static bool Row(string text) => GuiLayout.Button(text, null, RowHeight);

    /// <summary>
    /// Rows appear in the order of these calls. Row draws the button and reports the click at once,
    /// so an action can change what the rows below it show in the same pass.
    /// </summary>
    private void DrawTestBoard(Rect area) => _testScroll = Column(area, _testScroll, () =>
    {
        if (Row("Close Console"))
        {
            // Brings the small window back; the console itself stays active.
            IsHide = false;
            Bus.passToMainDirect("DEBUG_DISPLAY_CONSOLE", false);
        }
        if (Row("Clear Log")) ClearLogTexts();
        if (Row("打开DebugUI")) Bus.passToNet("NET_EVENT_SHOW_DEBUG", "");
        // A failed load returns null, and the fallback then keeps the earlier copy in the field.
        if (Row("加载资源")) load = LoadTestObject("ui_item_daoju", keepCopy: true) ?? load;
        // Takes effect on the next pass, when OnGuiPass returns before it reaches the boards;
        // ResetScreenState sets it back to false.
        if (Row("show map")) SOURCE_MAP = true;
        if (Row("复制资源"))
        {
            // Creates and destroys 20 empty objects with an error line for each; no bundle is
            // loaded.
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject();
                EngineLog.Error("11");
                obj.Destroy();
            }
        }
        GuiLayout.Label("配置文件名称:");
        // Empty text means "not filled yet": the stored name is taken, or "settings.ini" when none
        // is stored. Clearing the field by hand therefore fills it again on the next pass.
        if (strLBSetting.Length == 0)
        {
            strLBSetting = GlobalConfigure.get_value(UserSettingsKey);
            if (strLBSetting.Length == 0) strLBSetting = "settings.ini";
        }
        strLBSetting = GuiLayout.TextField(strLBSetting);
        if (Row("载入配置文件"))
        {
            // Only the file name is stored here; nothing is read from the file, which is why the
            // notice asks for a restart.
            GlobalConfigure.set_value(UserSettingsKey, strLBSetting);
            strSettingWarnning = "配置文件已经载入,需重新启动游戏才能生效";
        }
        if (Row("还原默认配置文件"))
        {
            // An empty stored name is what the fill step above turns into "settings.ini".
            GlobalConfigure.set_value(UserSettingsKey, "");
            strSettingWarnning = "配置文件已经还原,需重新启动游戏才能生效";
        }
        if (strSettingWarnning.Length > 0)
        {
            // The content colour is shared by the controls that follow, so it has to go back to
            // white after the notice.
            Gui.ContentColor = Color.Yellow;
            GuiLayout.Label(strSettingWarnning, null, 40);
            Gui.ContentColor = Color.White;
        }
        if (Row("停止强制引导")) Bus.passToNet("GUIDE_MASK_STATE_CHANGE", null);
        // The label names what a click will do, not the current state. The flag is flipped first,
        // so the bus gets the new value; the floating-text row below works the same way.
        if (Row(_blShowMainView ? "关闭主ui" : "显示主ui"))
        {
            _blShowMainView = !_blShowMainView;
            Bus.passToMain("main_event_main_view_active", _blShowMainView);
        }
        if (Row(_blFloatWord ? "屏蔽飘字" : "开启飘字"))
        {
            _blFloatWord = !_blFloatWord;
            Bus.passToNet("net_event_float_word", _blFloatWord);
        }
        if (Row("图标不受时间限制")) Bus.passToNet("ICON_TIME_LIMIT", 1);
        // This row and the next try both branches of passToMain: "1" is queued, "2" is delivered
        // at once.
        if (Row("passToMain")) passToMain("1");
        if (Row("passToMainDi")) passToMain("2");
        if (Row("testCallBack")) Bus.passToMain("TEST_CALL_BACK", 1);
        if (Row("动作包"))
        {
            // With keepCopy false the objects are loaded from their bundles but not placed in the
            // scene.
            foreach (var name in new[] { "anim_ava_nanzhanshi", "anim_ava_nanzhu", "anim_ava_nvzhu" })
                LoadTestObject(name, keepCopy: false);
        }
        if (Row("lua loop")) Bus.passToMain("TEST_LUA_LOOP", 1);
        Gui.Color = Color.Green;
        if (Row("Game Restart")) GameRestart();
        Gui.Color = Color.White;
    });

    private static void GameRestart()
    {
        // Outside the first scene of the build the game goes back to its start view. In the first
        // scene the version object, if there is one, is told to clear its version list instead.
        if (Scenes.Active.BuildIndex != 0)
        {
            ScriptServices.MainWork?.backToStartView();
            return;
        }
        var version = SceneObject.FindByName("CGameVersion");
        version?.SendMessage("clear_version_list", null, requireReceiver: false);
    }

    // Loads the bundle of a resource name and the object of that name from it; keeps a copy under
    // the root object when asked. The bundle stays loaded.
    private static SceneObject? LoadTestObject(string name, bool keepCopy)
    {
        var path = GlobalPath.GetAssetPath(name, "");
        // The bundle is left open after a load, so a second click on the same resource finds it
        // here instead of opening the file again.
        var bundle = AssetBundle.FindOpen(path) ?? AssetBundle.OpenFile(path);
        var template = bundle?.LoadAsset<SceneObject>(name);
        // Null means either that nothing was loaded or that no copy was wanted; with keepCopy
        // false the result says nothing about success.
        if (template == null || !keepCopy) return null;
        var copy = ObjectCopier.Copy(template);
        CRoot.AddChild(copy);
        return copy;
    }

    private void DrawSettingsBoard(Rect area) => _settingScroll = Column(area, _settingScroll, () =>
    {
        GuiLayout.Label("IP & Port");
        // The typed address, port and session live in fields only; they reach the settings when
        // "Session Login" is clicked.
        _debugIp = GuiLayout.TextArea(FilledFromSetting(_debugIp, "DEBUG_IP"));
        _debugPort = GuiLayout.TextArea(FilledFromSetting(_debugPort, "DEBUG_PORT"));
        GuiLayout.Label("Session");
        _debugSession = GuiLayout.TextArea(FilledFromSetting(_debugSession, "DEBUG_SESSION"));
        if (Row("Session Login"))
        {
            // All three values are stored before the message goes out, so a handler that reads the
            // settings finds the new ones.
            GlobalConfigure.set_value("DEBUG_IP", _debugIp);
            GlobalConfigure.set_value("DEBUG_PORT", _debugPort);
            GlobalConfigure.set_value("DEBUG_SESSION", _debugSession);
            Bus.passToNet("DEBUG_QUICK_LOGIN_SERVER", null);
        }
        if (Row(tag_log_net))
        {
            // Switching on points the sender at the current address and NetLogPort. Switching off
            // changes just the flag and the label, not the sender.
            IsLogNet = !IsLogNet;
            if (IsLogNet)
            {
                udpSender.setUPDClient(net_log_ip, NetLogPort);
                tag_log_net = "Close NetLog";
            }
            else tag_log_net = "Set NetLog";
        }
        // The address can be edited only while net logging is off, since the sender is given it at
        // the moment of switching on.
        if (!IsLogNet)
        {
            if (net_log_ip.Length == 0) net_log_ip = GlobalConfigure.get_value("NET_LOG_IP");
            var edited = GuiLayout.TextArea(net_log_ip);
            // Comparing first keeps the setting from being written on every GUI pass.
            if (edited != net_log_ip)
            {
                net_log_ip = edited;
                GlobalConfigure.set_value("NET_LOG_IP", edited);
            }
        }
        if (Row("Local Board")) Bus.passToMainDirect("OPEN_LOGIN_VIEW", "0");
        if (Row("SDK Board")) Bus.passToMainDirect("OPEN_LOGIN_VIEW", "1");
        // DrawBoard has already chosen its board for this pass, so the new state shows from the
        // next one.
        if (Row("resource watch board")) boardState = BoardState.RESOURCE;
        if (Row("memery watch board")) boardState = BoardState.MONITOR;
        if (Row("setting file board")) boardState = BoardState.SETTINGFILEBOARD;
        if (Row("ingore App Version:" + (IngoreAppVersion ? "True" : "False"))) IngoreAppVersion = !IngoreAppVersion;
        if (Row("goto login scene")) Bus.passToMain("MAIN_EVENT_TEST_LUA", 2);
        if (Row("测试lua内存")) Bus.passToMain("MAIN_EVENT_TEST_LUA", 1);
    });

    /// <summary>
    /// An empty field is refilled from its setting on every pass, so clearing it by hand brings a
    /// stored value back.
    /// </summary>
    private static string FilledFromSetting(string text, string key) => text.Length > 0 ? text : GlobalConfigure.get_value(key);

    private void DrawLogBoard(Rect area)
    {
        GuiLayout.BeginArea(area);
        // Three tabs with gaps of 4 must fit the width, up to 160 each. An area 420 wide gives
        // 136, with tabs at offsets 0, 140 and 280; one 670 wide gives the full 160.
        float tab = Math.Min(160, area.Width / 3 - 4);
        var tabs = new (string Label, int Count, LogMsgType Type, Color Colour)[]
        {
            ("Log ( {0} )", count_msg_log, LogMsgType.NORMAL, Color.White),
            ("Error ( {0} )", count_msg_error, LogMsgType.ERROR, Color.Red),
            ("Warn ( {0} )", count_msg_warn, LogMsgType.WARN, Color.Yellow),
        };
        for (int i = 0; i < tabs.Length; i++)
        {
            Gui.ContentColor = tabs[i].Colour;
            if (Gui.Button(new Rect(area.X + i * (tab + 4), area.Y, tab, 35),
                    string.Format(CultureInfo.InvariantCulture, tabs[i].Label, tabs[i].Count)))
                logMsgType = tabs[i].Type;
        }
        // Read after the buttons, so a click on a tab already changes the text and colour in this
        // pass.
        var selected = tabs[(int)logMsgType];
        Gui.ContentColor = selected.Colour;
        string text = logMsgType switch { LogMsgType.ERROR => msg_error, LogMsgType.WARN => msg_warn, _ => msg_log };
        try
        {
            var box = new Rect(area.X, area.Y + 40, area.Width, Math.Max(0, area.Height - 45));
            // Allows 20 units a line and never less than the visible box: 49 line breaks make 50
            // lines and a height of 1000.
            float height = Math.Max(box.Height, 20f * (1 + text.Count(c => c == '\n')));
            _logScroll = Gui.BeginScrollView(box, _logScroll, new Rect(0, 0, box.Width - Gui.ScrollBarWidth, height));
            // The returned text is dropped, so whatever the player types into the log is lost and
            // the log stays as it was.
            Gui.TextArea(new Rect(0, 0, box.Width - Gui.ScrollBarWidth, height), text);
            Gui.EndScrollView();
        }
        catch (Exception e)
        {
            // An over-long text must not take the console down: show what went wrong instead.
            if (logMsgType == LogMsgType.ERROR) lock (_errorLock) msg_error = e.StackTrace ?? e.Message;
            else if (logMsgType == LogMsgType.WARN) msg_warn = e.StackTrace ?? e.Message;
            else msg_log = e.StackTrace ?? e.Message;
        }
        // Also reached after a caught exception, so the colour and the area are put back either
        // way.
        Gui.ContentColor = Color.White;
        GuiLayout.EndArea();
    }

    /// <summary>Empties the log, error, warning and script-call texts and zeroes their counts.</summary>
    public static void ClearLogTexts()
    {
        // Text and count of the errors change together under the lock that DrawLogBoard also takes
        // to replace the error text. The log and warning fields are set without it.
        lock (_errorLock)
        {
            msg_error = "";
            count_msg_error = 0;
        }
        msg_log = "";
        msg_warn = "";
        count_msg_log = 0;
        count_msg_warn = 0;
    }

    /// <summary>
    /// True means the state has just gone back to NORMAL, and the calling board must stop drawing
    /// for this pass.
    /// </summary>
    private bool ReturnButton(float width = 200, float height = 35)
    {
        if (!Gui.Button(new Rect(0, 0, width, height), "Return")) return false;
        boardState = BoardState.NORMAL;
        return true;
    }

    private void DrawResourceBoard(float w, float h)
    {
        if (ReturnButton()) return;
        // Both getters run again on every pass while the board is open, so their texts follow the
        // current state.
        Gui.Box(new Rect(0, 31, w * 0.25f, h - 31), get_buffer_bag());
        Gui.Box(new Rect(w * 0.25f, 31, w * 0.25f, h - 31), get_res_unrelease_msg());
        Gui.Box(new Rect(w * 0.5f, 31, w * 0.45f, h - 31), msg_res_debug_track);
    }

    private void DrawMonitorBoard(float w, float h)
    {
        if (ReturnButton()) return;
        if (Gui.Button(new Rect(205, 0, 120, 40), "GC Collect"))
        {
            GC.Collect();
            // Comes after the collection so that the C# figure below is refreshed from the heap as
            // it is then.
            update_gc_use();
        }
        GuiLayout.BeginArea(new Rect(0, 45, w * 0.3f, h - 45));
        GuiLayout.Box("C# Memery: " + m_cs_gc_count, 250, 25);
        GuiLayout.Box("Lua Net Memery: " + msg_lua_net_mem_used, 250, 25);
        GuiLayout.Box("Lua Main Memery: " + msg_lua_main_mem_used, 250, 25);
        // Takes the height left under the three boxes, counted as 27 each: a screen 720 high
        // leaves 594. The lower limit of 25 keeps the height from going negative on a very low
        // screen.
        GuiLayout.Box(m_msg_track_info, null, Math.Max(25, h - 45 - 3 * 27));
        GuiLayout.EndArea();
        // The font size is shared GUI state, so the default is restored right after the box.
        Gui.FontSize = 10;
        Gui.Box(new Rect(w * 0.31f, 45, w * 0.3f, h - 45), get_buffer_bag());
        Gui.FontSize = Gui.DefaultFontSize;
    }

    private void DrawSettingFileBoard(float w, float h)
    {
        if (ReturnButton()) return;
        float x = 205;
        if (Gui.Button(new Rect(x, 0, 160, 35), "Reset SettingFile")) openSettingFile();
        // Replaces the board's text, unsaved edits included; a failed read leaves it empty.
        if (Gui.Button(new Rect(x + 165, 0, 180, 35), "Open UserSettingFile")) m_strSettingFile = OpenStringInFile(UserSettingFilePath);
        if (Gui.Button(new Rect(x + 350, 0, 180, 35), "Save UserSettingFile")) SaveStringToFile(UserSettingFilePath, m_strSettingFile);
        // Applies the text as it stands on the board, whether or not it has been saved.
        if (Gui.Button(new Rect(x + 535, 0, 160, 35), "Map SettingFile")) MapSettingFile(m_strSettingFile);
        Gui.Color = new Color(0.6f, 0.6f, 0.6f, 1f);
        m_strSettingFile = Gui.TextArea(new Rect(0, 40, w, h - 40), m_strSettingFile);
        Gui.Color = Color.White;
    }

    private static string UserSettingFilePath => GlobalPath.FILE_PATH + "/userSetting.ini";

    private static void MapSettingFile(string text)
    {
        // The text goes to the platform side first, then into the settings; the network selection
        // is applied last, once the settings have taken the text in.
        SDKEnter.staticCall("MappingSettingsByOrv", text, "");
        GlobalPath.Settings.open_string(text);
        GlobalPath.ApplyNetworkSelection();
    }

    // ---- entry points of the boards and scripts ----------------------------------------

    /// <summary>Reads the package's "settings.ini" and "vendor_settings.ini" into the settings-file board.</summary>
    public void openSettingFile()
    {
        // The two routines run independently and each appends when its own fetch is done, so the
        // order of the texts follows the fetches.
        StartRoutine(OpenStringInPackage(GlobalPath.PATH_STREAMINGASSETS + "/settings.ini"));
        StartRoutine(OpenStringInPackage(GlobalPath.PATH_STREAMINGASSETS + "/vendor_settings.ini"));
    }

    /// <summary>Routine: appends the trimmed text of a package file to the settings-file board.</summary>
    public IEnumerator OpenStringInPackage(string Path)
    {
        using var fetch = WebFetch.Get(Path);
        yield return fetch;
        // An empty error counts as success. The text is added to what the board already holds; a
        // failure is logged and leaves the board unchanged.
        if (string.IsNullOrEmpty(fetch.Error)) m_strSettingFile += fetch.Text.Trim();
        else LogError(fetch.Error, 2, "", "", ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
    }

    /// <summary>The whole text of a file of the data folder; empty (and the reason on the engine's
    /// error output) when it cannot be read or lies outside the data folder.</summary>
    public static string OpenStringInFile(string path)
    {
        try
        {
            // A refused path raises ArgumentException and so ends in the same catch as a failed
            // read. An empty result can also come from an empty file.
            return File.ReadAllText(DataFolderFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error(e.Message);
            return "";
        }
    }

    /// <summary>Writes a file of the data folder whole; a failure goes to the engine's error output.</summary>
    public static void SaveStringToFile(string path, string info)
    {
        try
        {
            // The path is resolved before anything is written, so a refused one touches no file.
            // An existing file is replaced, not extended.
            File.WriteAllText(DataFolderFile(path), info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error(e.Message);
        }
    }

    // Scripts reach these two: a path that leaves the data folder is refused.
    private static string DataFolderFile(string path)
    {
        var folder = System.IO.Path.GetFullPath(GlobalPath.FILE_PATH);
        // Relative paths are taken from the data folder, and ".." parts are resolved before the
        // comparison below.
        var full = System.IO.Path.GetFullPath(path, folder);
        // The separator after the folder name matters: with the folder /data/app, "a.ini" passes,
        // while "../x" and "/data/app2/x" do not, though the latter starts with the same letters.
        // The folder itself is refused too, and the comparison is case-sensitive.
        if (folder.Length == 0 || !full.StartsWith(System.IO.Path.TrimEndingDirectorySeparator(folder) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("not a file of the data folder: " + path);
        return full;
    }

    /// <summary>A test of the message bus: "1" queues "TEST_PASS_TO_MAIN" for the main state, anything else delivers it at once.</summary>
    public void passToMain(string type)
    {
        if (type == "1") Bus.passToMain("TEST_PASS_TO_MAIN", type);
        else Bus.passToMainDirect("TEST_PASS_TO_MAIN", type);
    }

    /// <summary>Calls the callback with "11" (a script test).</summary>
    public void testCallBack(EVENT_ELEMENT? callBack) => callBack?.Invoke("11");
}
