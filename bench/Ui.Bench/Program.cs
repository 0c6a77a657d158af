using System.Globalization;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;
using Render.Bench;
using Ui.Bench;

// Usage: dotnet run -c Release --project bench/Ui.Bench -- [--quick]
// Headless, on a virtual clock, each side alone (a fresh engine for each): a vertical recycling list of the
// demo's rows (10 seen, 12 made) dragged by one touch 2 rows a frame over 60 rows and back, with 10,000 rows
// opened near row 5,000 against 100 rows; the same 10,000 rows all made under a plain canvas scroll view,
// dragged the same way; a toolkit grid of 10,000 cells against 100, moved 2 lines a frame with a visible-range
// pass each frame. Times are the main thread's CPU time of the frame step plus the composition of what it
// draws, medians over interleaved rounds; the rows' font is loaded first, and the first pass of each side warms
// up and is not measured.
bool quick = args.Contains("--quick");
int rounds = quick ? 3 : 7;
string folder = Directory.CreateTempSubdirectory("ui-bench-").FullName;
string bundles = Path.Combine(folder, "bundles");
Directory.CreateDirectory(bundles);
string content = FindContent();
// The rows' text draws with the demo font, as in the client: without it every row logs a missing bundle.
foreach (var name in new[] { "ui_lists_demo_row", "ui_lists_demo_cell", "ui_font" })
    Packer.BundleBuilder.Build(Path.Combine(content, "bundles", name), Path.Combine(bundles, name + ".ab"));
string[] texts = Enumerable.Range(0, 10_000).Select(i => "Row " + i.ToString(CultureInfo.InvariantCulture)).ToArray();
Color[] tints = [new(0.86f, 0.36f, 0.30f), new(0.32f, 0.72f, 0.42f), new(0.32f, 0.48f, 0.88f)];

var list10k = new List<double>();
var list100 = new List<double>();
var all10k = new List<double>();
var grid10k = new List<double>();
var grid100 = new List<double>();
var gridPass10k = new List<double>();
var gridPass100 = new List<double>();
long listBytes = 0, listFrames = 0, heldBytes = 0, heldFrames = 0;
int objects = 0;
bool madeWhileScrolling = false;
try
{
    for (int round = 0; round < rounds; round++)
    {
        RunList(10_000, 5_000, list10k, measureBytes: true);
        RunList(100, 0, list100, measureBytes: false);
        RunAll(10_000, 5_000, all10k);
        RunGrid(10_000, grid10k);
        RunGrid(100, grid100);
    }
}
finally
{
    Engine.Reset();
    Directory.Delete(folder, true);
}

double Median(List<double> v)
{
    var s = v.Order().ToList();
    return s.Count == 0 ? double.NaN : s[s.Count / 2];
}

double r1 = Median(list10k) / Median(list100), r2 = Median(list10k) / Median(all10k), r3 = Median(grid10k) / Median(grid100);
long draggedPerFrame = listFrames == 0 ? 0 : listBytes / listFrames, heldPerFrame = heldFrames == 0 ? 0 : heldBytes / heldFrames;
long bytesPerFrame = Math.Max(0, draggedPerFrame - heldPerFrame);
Console.WriteLine($"list of 10,000 rows near 5,000: {Median(list10k) / 1000:F1} us a frame; of 100 rows: {Median(list100) / 1000:F1} us (target: at most 1.1x)");
Console.WriteLine($"all 10,000 rows made under a plain canvas scroll view: {Median(all10k) / 1000:F1} us a frame (target: the list at most 0.1x of it)");
Console.WriteLine($"grid of 10,000 cells: {Median(grid10k) / 1000:F1} us a frame; of 100 cells: {Median(grid100) / 1000:F1} us (target: at most 1.1x)");
Console.WriteLine($"the grid's visible-range pass alone: {Median(gridPass10k) / 1000:F2} us with 10,000 cells, {Median(gridPass100) / 1000:F2} us with 100 ({Median(gridPass10k) / Median(gridPass100):F2}x)");
Console.WriteLine($"the list made {objects} objects{(madeWhileScrolling ? ", some while scrolling" : ", none while scrolling")}; a dragged frame allocates {draggedPerFrame} managed bytes, a frame with the finger held still {heldPerFrame} (the composition and the event system): the list's scrolling adds {bytesPerFrame}");
Console.WriteLine(FormattableString.Invariant($"ui bench: list={r1:F2} vs-all={r2:F3} grid={r3:F2} objects={objects} bytes={bytesPerFrame}"));
return 0;

// One drag pass: a press, 30 frames 2 rows up, 30 frames 2 rows down, the lift. Returns the CPU time of each frame.
void Drag(UiBenchWorld world, List<double>? into, Action? everyFrame = null, bool bytes = false, bool hold = false)
{
    var at = new Vector2(200, 500);
    void Frame(TouchPhase phase, Vector2 delta)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long cpu = ThreadClock.Nanoseconds();
        everyFrame?.Invoke();
        world.MeasuredStep(at, phase, delta);
        long spent = ThreadClock.Nanoseconds() - cpu;
        // Read before the time is recorded: a list of times growing is the bench's own allocation.
        long got = GC.GetAllocatedBytesForCurrentThread() - before;
        into?.Add(spent);
        if (!bytes) return;
        if (hold) { heldBytes += got; heldFrames++; }
        else { listBytes += got; listFrames++; }
    }
    Frame(TouchPhase.Began, Vector2.Zero);
    var step = new Vector2(0, hold ? 0 : -2 * UiBenchWorld.RowPitch);
    for (int i = 0; i < 30; i++) { at += step; Frame(TouchPhase.Moved, step); }
    for (int i = 0; i < 30; i++) { at -= step; Frame(TouchPhase.Moved, -step); }
    Frame(TouchPhase.Ended, Vector2.Zero);
    world.Step();
}

void Fill(Component view, int first, int count)
{
    var list = (CListView)view;
    for (int k = 0; k < count; k++)
    {
        var root = list.GetUpdateItemsRefreshItemByIndex(k)!;
        ((CImage)root.getEventComponent("imgRow")!).Color = tints[(first + k) % 3];
        ((CText)root.getEventComponent("txtRow")!).SetText(texts[first + k]);
    }
}

void RunList(int rows, int openAt, List<double> into, bool measureBytes)
{
    var world = new UiBenchWorld(Path.Combine(folder, "data"), bundles);
    var rect = world.Rect(world.View.Transform, "list", 40, 100, 360, UiBenchWorld.RowsSeen * UiBenchWorld.RowPitch);
    rect.Owner.Add<RectClip>();
    var contentRect = world.Rect(rect, "content", 0, 0, 360, 0);
    var list = rect.Owner.Add<CListView>();
    list.Content = contentRect;
    list.RtCurAxis = RectAxis.Vertical;
    list.BlFinalVertical = true;
    list.Horizontal = false;
    list.Inertia = false;
    list.Vec2CanSeeItemsCount = new Vector2(12, 1);
    list.Vec2Spacing = new Vector2(0, 4);
    list.StrItemFileName = "ui_lists_demo_row";
    list.setBaseRefresh(world.View);
    list.InstantiateItemsToItem(openAt, 0);
    list.SetItemsCountAndCallBack(rows, Fill);
    var made = list.LstItemsList.ToArray();
    world.Step();
    WaitForFonts(world, contentRect);
    Drag(world, null);
    Drag(world, into, bytes: measureBytes);
    if (measureBytes)
    {
        // The same frames with the finger held still: what the frame allocates without the list moving.
        Drag(world, null, bytes: true, hold: true);
        objects = contentRect.ChildCount;
        madeWhileScrolling |= list.LstItemsList.Except(made).Any() || contentRect.ChildCount != made.Length;
    }
}

void RunAll(int rows, int openAt, List<double> into)
{
    var world = new UiBenchWorld(Path.Combine(folder, "data"), bundles);
    var rect = world.Rect(world.View.Transform, "list", 40, 100, 360, UiBenchWorld.RowsSeen * UiBenchWorld.RowPitch);
    rect.Owner.Add<RectClip>();
    var contentRect = world.Rect(rect, "content", 0, 0, 360, rows * UiBenchWorld.RowPitch - 4);
    var scroll = rect.Owner.Add<CanvasScrollView>();
    scroll.Content = contentRect;
    scroll.Horizontal = false;
    scroll.Inertia = false;
    for (int i = 0; i < rows; i++)
    {
        var row = (RectTransform)UiBenchWorld.Pool.GetSync("ui_lists_demo_row", "ui_lists_demo_row", "ui")!.Transform;
        row.SetParent(contentRect, false);
        row.AnchoredPosition = new Vector2(180, -(28 + UiBenchWorld.RowPitch * i));
        var root = row.Owner.Get<CRefreshItem>()!;
        root.initEvent();
        ((CImage)root.getEventComponent("imgRow")!).Color = tints[i % 3];
        ((CText)root.getEventComponent("txtRow")!).SetText(texts[i]);
    }
    contentRect.AnchoredPosition = new Vector2(0, openAt * UiBenchWorld.RowPitch);
    world.Step();
    WaitForFonts(world, contentRect);
    Drag(world, null);
    Drag(world, into);
}

void RunGrid(int cells, List<double> into)
{
    var passes = cells > 100 ? gridPass10k : gridPass100;
    bool measuring = false;
    var world = new UiBenchWorld(Path.Combine(folder, "data"), bundles);
    var panelObject = new SceneObject("panel", active: false) { Layer = Layers.UI };
    var panel = panelObject.Add<CUIPanel>();
    panel.Clipping = PanelClipping.Clip;
    panel.ClipRegion = new Rect(-50, -300, 360, 300);
    var scroll = panelObject.Add<CUIScrollView>();
    scroll.Movement = Tavra.Widgets.ScrollMovement.Vertical;
    panelObject.Active = true;
    var holder = new SceneObject("grid", active: false) { Layer = Layers.UI };
    holder.Transform.SetParent(panelObject.Transform, false);
    var grid = holder.Add<CRynGrid>();
    grid.m_sItemFileName = "lists_demo_cell";
    grid.m_nItemWidth = grid.m_nItemHeight = 60;
    grid.m_nSpaceRow = grid.m_nSpaceColumn = 8;
    grid.parentPanel = panel;
    holder.Active = true;
    grid.resetSize();
    grid.addItemCountEnd(cells);
    grid.showCountSizeList();
    world.Step();
    // The grid's content moves 2 lines a frame, as a drag of its scroll view moves it, and a pass follows.
    int frame = 0;
    void Move()
    {
        // 2 lines a frame over 14 lines and back: both grids stay within their lines.
        float dy = (frame++ % 14) < 7 ? 2 * 68 : -2 * 68;
        scroll.MoveRelative(new Vector3(0, dy, 0));
        long cpu = ThreadClock.Nanoseconds();
        grid.updateShowList();
        if (measuring) passes.Add(ThreadClock.Nanoseconds() - cpu);
    }
    Drag(world, null, Move);
    measuring = true;
    Drag(world, into, Move);
    measuring = false;
}

// The rows' font arrives from its bundle some frames after the rows are made: the passes start once it is there.
static void WaitForFonts(UiBenchWorld world, RectTransform content)
{
    var texts = content.Owner.GetAllInChildren<CText>();
    for (int i = 0; i < 300 && texts.Any(t => t.IsLoadingFont); i++) world.Step();
    if (texts.Any(t => t.IsLoadingFont)) throw new InvalidOperationException("the rows' font did not arrive");
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content", "bundles", "ui_lists_demo_row"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("no content/bundles/ui_lists_demo_row above " + AppContext.BaseDirectory);
}
