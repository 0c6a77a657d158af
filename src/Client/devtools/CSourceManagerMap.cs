/*
 * Draws the resource layer's live tables as an immediate-mode screen, rebuilt from the managers on
 * each GUI pass, with no copy of the tables kept between passes. OnGuiPass draws the view buttons
 * and the filter buttons, then hands over to the draw method of the chosen view. Each of those
 * resets HeaderX, lays out its header row from left to right, builds a filtered query of names and
 * labels, and passes it to List, which draws the scrolling buttons. Selection, scroll position and
 * log flag are held per view, while the name filter is shared by the four views. A log request
 * must be raised before List runs and lowered after it, so that one pass writes the list once.
 */
using System.Globalization;
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.DevTools;

/// <summary>
/// The developers' screen of the resource layer, on the console's object: the loaded bundles, the
/// loaded sources with their counts, the pools with their idle copies and the counter's entries,
/// filtered by name, one entry selectable, the shown list writable to the log. The console enables
/// it while its map flag is up; "back" lowers the flag and disables it.
/// </summary>
public sealed class CSourceManagerMap : Component, ISourceManagerMap
{
    public enum SHOW_TYPE { BUNDLE = 1, SOURCE = 2, POOL = 3, COUNTER = 4 }

    public enum COUNTER_STATUS { COUNTER_POOL = 1, USING_GAME_OBJECT = 2, COMPONENT_DATA = 3 }

    /// <summary>
    /// The pitch of the list's columns; List draws each button 4 narrower, which leaves the gap. On
    /// a screen 1280 wide the list is 1265 wide and holds 1265 / 210 = 6 columns.
    /// </summary>
    public const float ListButtonWidth = 210f;
    private const float ButtonWidth = 100f;
    /// <summary>
    /// Just below the two button rows, which take 0 to 40 and 45 to 85 at a button height of 40; a
    /// taller _btnHeight needs a larger value here.
    /// </summary>
    private const float ListTop = 90f;

    /// <summary>
    /// The second item goes to checkAssetShow as it stands: "other", "ui_" and "ava_" have rules of
    /// their own there, and any further non-empty text added here works as a plain "contains".
    /// </summary>
    private static readonly (string Label, string Filter)[] Filters =
    [
        ("所有", ""), ("图集", "ui_atlas"), ("ui", "ui_"), ("特效", "efx_"), ("avatar", "ava_"),
        ("avatar_model", "ava_model"), ("obj", "obj_"), ("声音", "wav_"), ("其他", "other"),
    ];

    /// <summary>
    /// Atlases and avatar models need no tags of their own: "ui_atlas" contains "ui_" and
    /// "ava_model" contains "ava_", so "other" already leaves both out.
    /// </summary>
    private static readonly string[] KnownTags = ["ui_", "wav_", "obj_", "ava_", "efx_"];

    /// <summary>
    /// One selection per view, so switching views and back keeps it; it is a name only and may
    /// outlive the entry it names.
    /// </summary>
    private string _selectAssetBundleName = "";
    private string _selectSourceName = "";
    private string _selectPoolName = "";
    private string _selectCounterName = "";
    private Vector2 _v2BundlePosition, _v2SourcePosition, _v2PoolPosition, _v2CounterPosition;
    private string _strPreName = "";
    private SHOW_TYPE _show_type = SHOW_TYPE.BUNDLE;
    /// <summary>
    /// Raised by a view's "logfile" button and lowered by EndLog at the end of the same draw call,
    /// so a press writes one copy of the list.
    /// </summary>
    private bool _logBundle, _logSource, _logPool, _logCounter;
    private float _btnHeight = 40f;
    private COUNTER_STATUS _counterStatus = COUNTER_STATUS.COUNTER_POOL;

    public SHOW_TYPE ShowType => _show_type;
    public string Filter => _strPreName;

    /// <summary>The selection of the view shown.</summary>
    public string Selected => _show_type switch
    {
        SHOW_TYPE.SOURCE => _selectSourceName,
        SHOW_TYPE.POOL => _selectPoolName,
        SHOW_TYPE.COUNTER => _selectCounterName,
        _ => _selectAssetBundleName,
    };

    protected override void Start()
    {
        _v2BundlePosition = _v2SourcePosition = _v2PoolPosition = _v2CounterPosition = Vector2.Zero;
    }

    /// <summary>Whether a name passes the filter (empty: all; "other": none of the known tags;
    /// "ui_" without atlases; "ava_" without models; else contains it).</summary>
    public static bool checkAssetShow(string name, string filter) => filter switch
    {
        "" => true,
        "other" => !KnownTags.Any(t => name.Contains(t, StringComparison.Ordinal)),
        "ui_" => name.Contains("ui_", StringComparison.Ordinal) && !name.Contains("ui_atlas", StringComparison.Ordinal),
        "ava_" => name.Contains("ava_", StringComparison.Ordinal) && !name.Contains("ava_model", StringComparison.Ordinal),
        _ => name.Contains(filter, StringComparison.Ordinal),
    };

    /// <summary>How many list buttons a row holds for a list of that width (at least one).</summary>
    public static int ButtonsPerRow(float listWidth) => Math.Max(1, (int)(listWidth / ListButtonWidth));

    protected override void OnGuiPass()
    {
        float x = 0;
        Gui.Label(new Rect(x, 5, 140, _btnHeight), "NowTime:" + ((long)Time.RealSinceStart).ToString(CultureInfo.InvariantCulture));
        x += 145;
        if (Gui.Button(new Rect(x, 0, ButtonWidth, _btnHeight), "back"))
        {
            // Both are needed: the console enables this screen while the flag is up, so disabling
            // the component alone would not keep it closed.
            Enabled = false;
            DebugConsole.SOURCE_MAP = false;
            return;
        }
        foreach (var (label, type) in new[] { ("show bundle", SHOW_TYPE.BUNDLE), ("show source", SHOW_TYPE.SOURCE), ("show pool", SHOW_TYPE.POOL), ("show counter", SHOW_TYPE.COUNTER) })
        {
            // The step comes before the button, so from x = 145 the four stand at 250, 355, 460
            // and 565, clear of "back".
            x += ButtonWidth + 5;
            if (Gui.Button(new Rect(x, 0, ButtonWidth, _btnHeight), label))
            {
                _show_type = type;
                // Pressing "show counter" returns to the counts even when the component list was
                // open.
                if (type == SHOW_TYPE.COUNTER) _counterStatus = COUNTER_STATUS.COUNTER_POOL;
            }
        }
        x = 0;
        foreach (var (label, filter) in Filters)
        {
            if (Gui.Button(new Rect(x, _btnHeight + 5, ButtonWidth, _btnHeight), label)) _strPreName = filter;
            x += ButtonWidth + 5;
        }

        // Comes after both button rows, so a view or filter pressed in this pass already shapes
        // the list drawn in it.
        switch (_show_type)
        {
            case SHOW_TYPE.SOURCE: DrawSources(); break;
            case SHOW_TYPE.POOL: DrawPools(); break;
            case SHOW_TYPE.COUNTER: DrawCounter(); break;
            default: DrawBundles(); break;
        }
    }

    /// <summary>
    /// Worked out anew at each use, so it follows the window size; on a very low window its height
    /// can be negative, which List limits to 0.
    /// </summary>
    private static Rect ListArea => new(0, ListTop, Application.ScreenWidth - 15, Application.ScreenHeight - ListTop);

    // One header row above the list area, then the list.
    private float HeaderX;

    /// <summary>
    /// Draws at HeaderX and moves it on, so the order of calls is the layout; a view sets HeaderX
    /// to 0 first, or its row would carry on from where the last one ended.
    /// </summary>
    private void Header(string text, float width = 260)
    {
        Gui.Label(new Rect(HeaderX, ListTop - 0, width, 22), text);
        HeaderX += width + 5;
    }

    private bool HeaderButton(string text)
    {
        bool pressed = Gui.Button(new Rect(HeaderX, ListTop, ButtonWidth, 22), text);
        HeaderX += ButtonWidth + 5;
        return pressed;
    }

    // The list: rows of ButtonsPerRow buttons; the running number starts at 1 and a row starts before
    // each multiple of the row size, so the first row holds one button fewer.
    private Vector2 List(Vector2 scroll, IEnumerable<(string Name, string Label)> entries, ref string selected, bool selectable,
        bool log, string? logPrefix = null)
    {
        var area = ListArea;
        // Leaves room for the header row: 22 high and a gap of 4.
        area.Y += 26;
        area.Height = Math.Max(0, area.Height - 26);
        int perRow = ButtonsPerRow(area.Width);
        // The entries are a deferred query over a manager's live table; running it once here gives
        // the row count and the loop the same items.
        var shown = entries.ToList();
        // The last row used has index Count / perRow, so this leaves one spare row. With 4 per
        // row, 7 entries fill row 0 with numbers 1 to 3 and row 1 with 4 to 7, and 7 / 4 + 2 gives
        // 3 rows.
        int rows = shown.Count / perRow + 2;
        scroll = Gui.BeginScrollView(area, scroll, new Rect(0, 0, area.Width - Gui.ScrollBarWidth, rows * (_btnHeight + 2)));
        int number = 1, row = 0, column = 0;
        foreach (var (name, label) in shown)
        {
            if (number % perRow == 0)
            {
                row++;
                column = 0;
            }
            // Written for each entry that passed the filter, including those scrolled out of
            // sight.
            if (log) DebugConsole.LogFile(logPrefix == null ? label : string.Format(CultureInfo.InvariantCulture, logPrefix, label));
            // The button must stand before "selectable" in the condition, or a list without
            // selection would draw no buttons.
            if (Gui.Button(new Rect(column * ListButtonWidth, row * (_btnHeight + 2), ListButtonWidth - 4, _btnHeight), label) && selectable)
                selected = selected == name ? "" : name;
            column++;
            number++;
        }
        Gui.EndScrollView();
        return scroll;
    }

    /// <summary>
    /// Call it before List, which takes the flag by value; that also puts the start line ahead of
    /// the entries.
    /// </summary>
    private void StartLog(ref bool flag, string line)
    {
        flag = true;
        DebugConsole.LogFile(line);
    }

    /// <summary>
    /// Called on each pass, and does nothing unless a log was started in it.
    /// </summary>
    private void EndLog(ref bool flag, string line)
    {
        if (!flag) return;
        DebugConsole.LogFile(line);
        flag = false;
    }

    private void DrawBundles()
    {
        var manager = CAssetBundleDataManager.getInstance();
        var bundles = manager.dicBundleData;
        var release = manager.dicBundleReleaseTime;
        HeaderX = 0;
        // Counts the whole table, not just the names that pass the filter.
        Header("bundle count = " + bundles.Count.ToString(CultureInfo.InvariantCulture), 200);
        Header("选中:" + _selectAssetBundleName, 300);
        if (HeaderButton("logfile")) StartLog(ref _logBundle, "Log AssetBundle Info:  start");
        // A bundle with an entry in the release table carries that value in its label: "ui_bag"
        // with 12 reads "ui_bag(12)".
        var entries = bundles.Keys.Where(n => checkAssetShow(n, _strPreName))
            .Select(n => (n, release.TryGetValue(n, out var t) ? n + string.Format(CultureInfo.InvariantCulture, "({0})", t) : n));
        _v2BundlePosition = List(_v2BundlePosition, entries, ref _selectAssetBundleName, true, _logBundle, "one bundl:{0}");
        EndLog(ref _logBundle, "Log AssetBundle Info:  end");
    }

    private void DrawSources()
    {
        var manager = CBundleSourceManager.getInstance();
        var sources = manager.dicSource;
        var release = manager.dicReleaseSource;
        HeaderX = 0;
        Header("Source count = " + sources.Count.ToString(CultureInfo.InvariantCulture) + " instance Count=" +
            manager.dicInstanceObject.Count.ToString(CultureInfo.InvariantCulture), 300);
        // Three forms: a loaded source awaiting release reads like "选中:ui_bag All=3 time=12", one
        // without a release entry drops the time, and a name no longer in the table is shown
        // alone.
        string selection = sources.TryGetValue(_selectSourceName, out var data)
            ? release.TryGetValue(_selectSourceName, out var time)
                ? string.Format(CultureInfo.InvariantCulture, "选中:{0} All={1} time={2}", _selectSourceName, data.Counter, time)
                : string.Format(CultureInfo.InvariantCulture, "选中:{0} All={1}", _selectSourceName, data.Counter)
            : "选中:" + _selectSourceName;
        Header(selection, 360);
        if (HeaderButton("logfile")) StartLog(ref _logSource, "Log Source Info:  start");
        var entries = sources.Where(p => checkAssetShow(p.Key, _strPreName))
            .Select(p => (p.Key, string.Format(CultureInfo.InvariantCulture, "{0} All={1}", p.Key, p.Value.Counter)));
        _v2SourcePosition = List(_v2SourcePosition, entries, ref _selectSourceName, true, _logSource);
        EndLog(ref _logSource, "Log Source Info:  end");
    }

    private void DrawPools()
    {
        var pool = CModuleManager.getInstance()?.SourcePool;
        // Without a module manager or a pool only the two button rows appear.
        if (pool == null) return;
        HeaderX = 0;
        Header("Pool count = " + pool.dicPoolSource.Count.ToString(CultureInfo.InvariantCulture), 200);
        Header("选中:" + _selectPoolName, 300);
        if (HeaderButton("logfile")) StartLog(ref _logPool, "Log Pool Info:  start");
        var entries = pool.dicPoolSource.Where(p => checkAssetShow(p.Key, _strPreName))
            .Select(p => (p.Key, string.Format(CultureInfo.InvariantCulture, "{0}(free={1})", p.Key, p.Value.Count)));
        _v2PoolPosition = List(_v2PoolPosition, entries, ref _selectPoolName, true, _logPool);
        EndLog(ref _logPool, "Log Pool Info:  end");
    }

    private void DrawCounter()
    {
        var counter = CModuleManager.getInstance()?.SourceCounter;
        if (counter == null) return;
        HeaderX = 0;
        Header("Counter count = " + counter.dicPoolSource.Count.ToString(CultureInfo.InvariantCulture), 200);
        if (HeaderButton("所有使用信息")) _counterStatus = COUNTER_STATUS.COUNTER_POOL;
        if (HeaderButton("组件信息")) _counterStatus = COUNTER_STATUS.COMPONENT_DATA;
        // The selection is made in the counts list, but its component is looked up in either
        // counter view.
        Header(counter.dicSourceCompont.TryGetValue(_selectCounterName, out var component) && component != null
            ? "选中:" + _selectCounterName + " component=" + NameOf(component)
            : "选中:" + _selectCounterName, 300);
        if (HeaderButton("logfile")) StartLog(ref _logCounter, "Log Counter Info:  start");
        switch (_counterStatus)
        {
            case COUNTER_STATUS.COUNTER_POOL:
                _v2CounterPosition = List(_v2CounterPosition,
                    counter.dicPoolSource.Where(p => checkAssetShow(p.Key, _strPreName))
                        .Select(p => (p.Key, string.Format(CultureInfo.InvariantCulture, "{0}({1})", p.Key, p.Value.Counter))),
                    ref _selectCounterName, true, _logCounter);
                break;
            case COUNTER_STATUS.COMPONENT_DATA:
                // Only fills List's ref parameter; with selection off List never writes to it, so
                // _selectCounterName stays as it was.
                string none = "";
                _v2CounterPosition = List(_v2CounterPosition,
                    counter.dicSourceCompont.Where(p => checkAssetShow(p.Key, _strPreName))
                        .Select(p => (p.Key, string.Format(CultureInfo.InvariantCulture, "{0}({1})", p.Key, NameOf(p.Value)))),
                    ref none, false, false);
                break;
        }
        EndLog(ref _logCounter, "Log Counter Info:  end");
    }

    /// <summary>
    /// A component goes by the name of the object it sits on; IsAlive is asked first, so the owner
    /// of a destroyed one is not read and its name comes out empty.
    /// </summary>
    private static string NameOf(object? component) => component switch
    {
        Component c => c.IsAlive() ? c.Owner.Name : "",
        EngineObject e => e.Name,
        null => "",
        _ => component.ToString() ?? "",
    };
}
