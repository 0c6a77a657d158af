/*
 * Lays out template items by slot number and keeps them in m_lstItems, where the index is the
 * slot. Items come from the source pool through MakeItem, get their position and button numbers in
 * Place, and go back through their refresh root. resetAll rebuilds the whole grid; the add and
 * delete methods change a part of it, and updateView then fits the background and the centring to
 * the new count. In a scrolling panel updateShowList tests slots near the last visible range, and
 * TestSlot switches each on or off. The binding should be set before items are made, since
 * MakeItem and Place hand it on.
 */
using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The grid and list of the widget toolkit: items made from one template (from the UI bundles through the
/// shared source pool) laid out in rows or columns; scripts add, insert, delete and fill them through each
/// item's refresh root. It sizes an optional background to the block, centres the block, numbers the
/// buttons in each item, hands its binding to grids nested in items, reports centred items, and inside a
/// clipped scrolling panel keeps only the items near the visible area switched on.
/// </summary>
public class CRynGrid : CBaseUI, IUpdateControl, IUIEvent, IUIParent
{
    public const string DisableEvent = "C_GRID_DISABLE";
    public const string ReleaseEvent = "CRYNGRID_RELEASE";
    /// <summary>
    /// Stands for no visible slot. It has to be larger than any real slot number, because TestSlot
    /// lowers the start to the smallest visible slot.
    /// </summary>
    public const int NoShowStart = 10000;

    public int m_nItemWidth = 100;
    public int m_nItemHeight = 100;
    public string? m_sItemFileName;
    private string _loadName = "";
    /// <summary>
    /// Once this is set, a new m_sItemFileName has no effect on the items made; changeLoadFile
    /// clears it.
    /// </summary>
    private bool _loadNameMade;
    public int m_nSpaceRow = 10;
    public int m_nSpaceColumn = 10;
    public int m_nSize = 1;
    [NotInTemplate] public List<SceneObject?> m_lstItems = new();
    public EExtendType m_eExtendType = EExtendType.ExtendType_Row;
    public int m_nLineCount = 5;
    public int m_nBaseX;
    public int m_nBaseY;
    public int m_nOnePage = 28;
    public float m_nScale = 1;
    /// <summary>
    /// The copy of m_nLineCount that SlotPosition uses. A changed line count moves items only after
    /// resetSize has taken it over.
    /// </summary>
    private int _lineLength = 1;
    public bool createInStart;
    public bool isCenter;
    public Vector2 centerPlace;
    public bool xExtendAdd = true;
    public bool yExtendAdd;
    public bool autoCreate = true;
    public Widget? widgetBack;
    public Vector2 backDistance;
    public int updateOneTimes;
    public float updateTime;
    public string m_strCenterEvent = "";
    public string m_strSetDataFinish = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    private IWidgetEventRoot? _baseRefresh;
    public CENTER_TYPE _centerType = CENTER_TYPE.CENTER;
    private string _preloadEvent = "";
    private CSourcePool? _sourcePool;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    public WidgetPanel? parentPanel;
    private WidgetScrollView? _scrollView;
    public int offsetSize = 100;
    private readonly List<SceneObject> _showingList = new();
    /// <summary>
    /// The range last seen as visible: the start is inclusive, the end exclusive. It tells
    /// updateShowList where to look next.
    /// </summary>
    private int _showStartIndex = NoShowStart;
    private int _showEndIndex;
    /// <summary>
    /// In the grid's own space: x and y hold the left and right limits, z and w the lower and
    /// upper, with the offsetSize margin included.
    /// </summary>
    private Vector4 _visibleArea;
    /// <summary>
    /// Held by the add and delete methods that take a count and by updateAllItemPlace; addItemIndex
    /// and delItemIndex do not take it themselves.
    /// </summary>
    private readonly object _lock = new();
    private readonly Vector3[] _corners = new Vector3[4];

    // Script-facing names of the settings.
    [NotInTemplate] public int itemWidth { get => m_nItemWidth; set => m_nItemWidth = value; }
    [NotInTemplate] public int itemHeight { get => m_nItemHeight; set => m_nItemHeight = value; }
    [NotInTemplate] public string? itemFileName { get => m_sItemFileName; set => m_sItemFileName = value; }
    [NotInTemplate] public int spaceRow { get => m_nSpaceRow; set => m_nSpaceRow = value; }
    [NotInTemplate] public int spaceColumn { get => m_nSpaceColumn; set => m_nSpaceColumn = value; }
    [NotInTemplate] public int size { get => m_nSize; set => m_nSize = value; }
    [NotInTemplate] public List<SceneObject?> lstItems => m_lstItems;
    [NotInTemplate] public int lineCount { get => m_nLineCount; set => m_nLineCount = value; }
    [NotInTemplate] public int baseX { get => m_nBaseX; set => m_nBaseX = value; }
    [NotInTemplate] public int baseY { get => m_nBaseY; set => m_nBaseY = value; }
    [NotInTemplate] public int onePage { get => m_nOnePage; set => m_nOnePage = value; }
    [NotInTemplate] public float scale { get => m_nScale; set => m_nScale = value; }
    [NotInTemplate] public IWidgetEventRoot? baseRefresh => _baseRefresh;
    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }

    public int ShowStartIndex => _showStartIndex;
    public int ShowEndIndex => _showEndIndex;
    public IReadOnlyList<SceneObject> ShowingList => _showingList;
    public string LoadName => MakeLoadName();

    protected override void Awake()
    {
        base.Awake();
        MakeLoadName();
        // Without a panel there is no scroll view, and the visible-range methods return without
        // switching any item.
        if (!parentPanel.IsAlive()) return;
        _scrollView = parentPanel!.Owner.Get<WidgetScrollView>();
        (parentPanel as CUIPanel)?.addGrid(this);
        (_scrollView as CUIScrollView)?.addGrid(this);
    }

    protected override void Start()
    {
        base.Start();
        resetSize();
        // An assignment, so it replaces a handler set before.
        if (Owner.Get<CenterOnChild>() is { } centre) centre.Centered = onCenter;
    }

    private string MakeLoadName()
    {
        if (_loadNameMade) return _loadName;
        string name = m_sItemFileName ?? "";
        // "item" becomes "ui_item", while "ui_item" stays as it is. The test is case-sensitive.
        _loadName = name.StartsWith("ui_", StringComparison.Ordinal) ? name : "ui_" + name;
        _loadNameMade = true;
        return _loadName;
    }

    /// <summary>Clears the items and switches to another template.</summary>
    public void changeLoadFile(string strFileName)
    {
        // The old items go first, as they come from the old template. The grid then stays empty
        // until items are added or it is rebuilt.
        clearItems();
        m_sItemFileName = strFileName;
        _loadNameMade = false;
        MakeLoadName();
    }

    // ---- making and placing ----

    private SceneObject? MakeItem(int slot)
    {
        _sourcePool ??= CModuleManager.getInstance()?.SourcePool;
        string name = MakeLoadName();
        var item = _sourcePool?.GetSync(name, name, "ui");
        // Null tells the caller that no item could be made: addItemIndex then leaves the list as
        // it was, while addItemCountBegin keeps an empty entry.
        if (item is null) return null;
        item.Name = Owner.Name + "_" + slot.ToString(CultureInfo.InvariantCulture);
        item.Transform.SetParent(Transform, false);
        item.Active = false;
        item.Active = true;
        // The template's own widget size is replaced, so that it agrees with the cell size the
        // layout counts with.
        if (item.Get<Widget>() is { } widget)
        {
            widget.Width = m_nItemWidth;
            widget.Height = m_nItemHeight;
        }
        if (item.Get<CRefreshItem>() is { } root)
        {
            // The view name comes from the binding at this moment. Without one, the root keeps its
            // name and is given a null view base.
            var refresh = _baseRefresh as CBaseRefresh;
            if (refresh is not null) root.strViewName = refresh.strViewName;
            root.InitViewBase(refresh?.viewBase);
        }
        return item;
    }

    /// <summary>The local position of a slot with the current line length.</summary>
    public Vector3 SlotPosition(int slot)
    {
        // Row layout fills a line sideways, the other layout fills it along y. With lines of 5,
        // slot 7 is row 1, column 2; at the default size and spacing that is x 220 and, with
        // yExtendAdd off, y -110. Despite their names, m_nSpaceRow is the gap along x and
        // m_nSpaceColumn the gap along y.
        int l = Math.Max(_lineLength, 1);
        int row, column;
        if (m_eExtendType == EExtendType.ExtendType_Row)
        {
            row = slot / l;
            column = slot % l;
        }
        else
        {
            column = slot / l;
            row = slot % l;
        }
        float x = (xExtendAdd ? 1 : -1) * ((m_nScale * m_nItemWidth + m_nSpaceRow) * column) + m_nBaseX;
        float y = (yExtendAdd ? 1 : -1) * ((m_nScale * m_nItemHeight + m_nSpaceColumn) * row) + m_nBaseY;
        return new Vector3(x, y, 0);
    }

    private void Place(SceneObject? item, int slot)
    {
        m_lstItems[slot] = item;
        // An empty entry still takes its slot; there is just nothing to position.
        if (!item.IsAlive()) return;
        item!.Transform.LocalPosition = SlotPosition(slot);
        item.Transform.LocalScale = new Vector3(m_nScale, m_nScale, 1);
        // Button numbers start at 1, slots at 0. As both depend on the slot, an item has to go
        // through here again when an insert shifts it.
        foreach (var button in item.GetAllInChildren<CUIButton>(includeInactive: true)) button.pos = slot + 1;
        foreach (var grid in item.GetAllInChildren<CRynGrid>(includeInactive: true)) grid.setBaseRefresh(_baseRefresh);
    }

    public void addItemIndex(int slot)
    {
        // The count itself is allowed and means appending.
        if (slot < 0 || slot > m_lstItems.Count)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "a grid of " + m_lstItems.Count + " items takes slots 0 to " + m_lstItems.Count);
        // Made before the list grows, so a template that cannot be made leaves the list unchanged.
        var item = MakeItem(slot);
        if (item is null) return;
        m_lstItems.Add(null);
        // Every entry moves up one, empty ones too, so no item is left in two slots.
        for (int j = m_lstItems.Count - 2; j >= slot; j--) Place(m_lstItems[j], j + 1);
        Place(item, slot);
        // Switches the new item off at once if it lies outside the last visible area, which is not
        // measured again here.
        TestSlot(slot);
    }

    public int addItemCountEnd(int n)
    {
        if (!Owner.IsAlive()) return 0;
        lock (_lock)
        {
            // The old count is the slot of the first new item, and it is returned so that the
            // caller knows where to start filling.
            int c = m_lstItems.Count;
            for (int k = 0; k < n; k++) addItemIndex(c + k);
            return c;
        }
    }

    public void addItemCountBegin(int n)
    {
        if (!Owner.IsAlive()) return;
        lock (_lock)
        {
            // The list object is replaced, so a caller that holds the earlier lstItems no longer
            // sees the grid's items. All slots are placed again, as the old items have moved up by
            // n.
            var list = new List<SceneObject?>(n + m_lstItems.Count);
            for (int k = 0; k < n; k++) list.Add(MakeItem(k));
            list.AddRange(m_lstItems);
            m_lstItems = list;
            for (int i = 0; i < list.Count; i++) Place(list[i], i);
        }
    }

    public void delItemIndex(int slot)
    {
        if (slot < 0 || slot >= m_lstItems.Count || !m_lstItems[slot].IsAlive()) return;
        // Each item takes the position of the one before it. Going from the end down, that
        // position is read before its owner moves; in the other direction all would pile up on the
        // first one.
        for (int j = m_lstItems.Count - 1; j >= slot + 1; j--)
        {
            if (!m_lstItems[j].IsAlive()) continue;
            var before = m_lstItems[j - 1];
            m_lstItems[j]!.Transform.LocalPosition = before.IsAlive() ? before!.Transform.LocalPosition : SlotPosition(j - 1);
        }
        var item = m_lstItems[slot]!;
        // The root gives the item back to the pool; afterwards the entry is dropped and the later
        // slots count one less.
        item.Get<CRefreshItem>()?.Release(true);
        m_lstItems.RemoveAt(slot);
    }

    public void delItemCountEnd(int n)
    {
        // Limited to the count, so asking for more than there is stops at the end of the list. The
        // last index is read again on each pass because the list shrinks.
        lock (_lock)
            for (int k = Math.Min(m_lstItems.Count, n); k > 0; k--) DelEntry(m_lstItems.Count - 1);
    }

    public void delItemCountBegin(int n)
    {
        lock (_lock)
            for (int k = Math.Min(m_lstItems.Count, n); k > 0; k--) DelEntry(0);
    }

    // Deleting an empty entry does nothing (only clearing drops empty entries).
    private void DelEntry(int slot)
    {
        if (m_lstItems[slot].IsAlive()) delItemIndex(slot);
    }

    public void addToCount(int n)
    {
        int count = m_lstItems.Count;
        if (count < n) addItemCountEnd(n - count);
        else if (count > n) delItemCountEnd(count - n);
    }

    /// <summary>Releases every item (an empty entry in front no longer keeps the rest), then a fresh list.</summary>
    public void clearItems()
    {
        // Walks a copy, so release code that changes the list cannot break the loop.
        foreach (var item in m_lstItems.ToArray())
            if (item.IsAlive()) item!.Get<CRefreshItem>()?.Release(true);
        // A new list object, so references to the old one go stale.
        m_lstItems = new List<SceneObject?>();
        _showingList.Clear();
    }

    public SceneObject? getItemByIndex(int slot) => (uint)slot < (uint)m_lstItems.Count ? m_lstItems[slot] : null;

    // ---- rebuilds and layout ----

    public void initData()
    {
        clearItems();
        resetSize();
        m_lstItems = new List<SceneObject?>();
        // The list is empty here, so this fits the background and the centring to an empty grid.
        updateAllItemPlace();
    }

    public void resetAll()
    {
        initData();
        if (m_lstItems.Count > m_nSize) delItemCountEnd(m_lstItems.Count - m_nSize);
        else if (m_lstItems.Count < m_nSize) addItemCountEnd(m_nSize - m_lstItems.Count);
        // Needed again although initData has done it: that pass measured the grid before the items
        // were added.
        updateView();
    }

    public void resetPlace() => updateAllItemPlace();

    public void updateAllItemPlace()
    {
        lock (_lock)
        {
            // Comes before placing, so that a changed line count shows in the new positions.
            resetSize();
            for (int i = 0; i < m_lstItems.Count; i++) Place(m_lstItems[i], i);
            updateView();
        }
    }

    public void resetSize()
    {
        // A line count below 1 is refused here, before SlotPosition would divide by it.
        if (m_nLineCount < 1) throw new ArgumentException("a grid needs at least one item a line, not " + m_nLineCount);
        _lineLength = m_nLineCount;
    }

    public void updateView()
    {
        updateBackSize();
        center();
        initWrapContent();
    }

    /// <summary>
    /// Columns and rows taken up by all entries, empty ones included. Twelve items in lines of 5
    /// give 5 by 3 in row layout and 3 by 5 in the other. The division is done in double, since
    /// integer division would drop the unfinished last line.
    /// </summary>
    private (int Cols, int Rows) BlockSize()
    {
        int n = m_lstItems.Count;
        if (n == 0 || m_nLineCount < 1) return (0, 0);
        return m_eExtendType == EExtendType.ExtendType_Row
            ? (Math.Min(m_nLineCount, n), (int)Math.Ceiling(n / (double)Math.Max(_lineLength, 1)))
            : ((int)Math.Ceiling(n / (double)m_nLineCount), Math.Min(m_nLineCount, n));
    }

    public void updateBackSize()
    {
        if (!widgetBack.IsAlive() || !Owner.IsAlive()) return;
        var (cols, rows) = BlockSize();
        // The gap after the last column is taken off again: 5 columns of 100 with gaps of 10 and a
        // margin of 8 give 16 + 550 - 10 = 556.
        widgetBack!.Width = (int)(2 * backDistance.X + cols * (m_nItemWidth + m_nSpaceRow) - m_nSpaceRow);
        widgetBack.Height = (int)(2 * backDistance.Y + rows * (m_nItemHeight + m_nSpaceColumn) - m_nSpaceColumn);
        var p = Transform.LocalPosition;
        float x = xExtendAdd ? p.X - backDistance.X - m_nItemWidth / 2f : p.X + backDistance.X + m_nItemWidth / 2f;
        // Items are placed by their middle, hence the half item height. When rows grow upward the
        // first row is the lowest, so adding the height leads from the bottom edge to the top
        // edge.
        float y = yExtendAdd ? p.Y - backDistance.Y - m_nItemHeight / 2f + widgetBack.Height : p.Y + backDistance.Y + m_nItemHeight / 2f;
        widgetBack.Transform.LocalPosition = new Vector3(x, y, widgetBack.Transform.LocalPosition.Z);
    }

    public void center()
    {
        if (!isCenter || !Owner.IsAlive()) return;
        var (cols, rows) = BlockSize();
        // Moves the grid back by half the distance between the first and last column. With 5
        // columns of 100 and gaps of 10 that is 220, so column 2 lands on centerPlace.
        float cx = centerPlace.X - (cols - 1) * 0.5f * (m_nItemWidth + m_nSpaceRow);
        float cy = centerPlace.Y - (rows - 1) * 0.5f * (m_nItemHeight + m_nSpaceColumn);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = _centerType switch
        {
            CENTER_TYPE.LEFT_RIGHT => new Vector3(cx, p.Y, p.Z),
            CENTER_TYPE.UP_DOWN => new Vector3(p.X, cy, p.Z),
            _ => new Vector3(cx, cy, p.Z),
        };
    }

    public void initWrapContent() => Owner.Get<WrapContent>()?.SortAndReset();

    // ---- centre reports ----

    public void onCenter(SceneObject obj)
    {
        if (string.IsNullOrEmpty(m_strCenterEvent) || _baseRefresh is null) return;
        // Objects that are not items of this grid give -1 and are not reported. The slot is sent
        // counted from 1.
        int slot = m_lstItems.IndexOf(obj);
        if (slot < 0) return;
        _baseRefresh.SendEvent(m_strCenterEvent, Transform, slot + 1, 0, sendType.ToString(), 0);
    }

    /// <summary>
    /// Takes a slot counted from 0, unlike the number that onCenter sends.
    /// </summary>
    public void centerIndex(int slot)
    {
        if (slot < 0 || slot >= m_lstItems.Count || Owner.Get<CenterOnChild>() is not { } centre || !m_lstItems[slot].IsAlive()) return;
        centre.CenterOn(m_lstItems[slot]!.Transform);
    }

    /// <summary>Warms the pool with one copy of the template, then posts <paramref name="strEvent"/> with the grid.</summary>
    public void initItemCount(int value, string strEvent)
    {
        // The event name waits in a field until OnPreloaded runs, so a second call before then
        // replaces it.
        _preloadEvent = strEvent ?? "";
        string name = m_sItemFileName ?? "";
        ListItems.LogError("initItemCount  " + value.ToString(CultureInfo.InvariantCulture) + "   " + name);
        var pool = CModuleManager.getInstance()?.SourcePool;
        pool?.GetAsync(name, name, "ui", OnPreloaded, 0, null, 5, false);
    }

    private void OnPreloaded(object? copy, int param1, object? param2)
    {
        // A loaded copy goes into the pool for later use. The event is posted even when nothing
        // was loaded, so a waiting script goes on either way.
        if (copy is SceneObject obj) CModuleManager.getInstance()?.SourcePool?.Add(obj);
        CMessageTranslator.getInstance().passToMain(_preloadEvent, this);
    }

    public void sizeUpdate() => Transform.Parent?.Owner.Get<CUISortPlace>()?.UpdatePosition();

    // ---- sizes for stacking layouts ----

    public override float getShowHeight()
    {
        if (!Owner.Active) return 0;
        var (_, rows) = BlockSize();
        // Unlike the background size, this keeps the gap after the last row, which separates the
        // grid from what is stacked next. Three rows of 100 with gaps of 10 and a margin of 8 give
        // 346, where the background is 336 high.
        return Transform.LocalScale.Y * (int)(2 * backDistance.Y + rows * (m_nItemHeight + m_nSpaceColumn));
    }

    public override float getShowWidth()
    {
        var (cols, _) = BlockSize();
        return Transform.LocalScale.X * (int)(2 * backDistance.X + cols * (m_nItemWidth + m_nSpaceRow));
    }

    // ---- binding and lifecycle ----

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    public void InitViewBase(CRynViewBase? parentViewBase)
    {
        foreach (var item in m_lstItems)
            if (item.IsAlive() && item!.Get<CRefreshItem>() is { } root) root.InitViewBase(parentViewBase);
    }

    public void Release(bool blRealRease)
    {
        // A release that is not real changes nothing here; the items stay and no event is posted.
        if (!blRealRease) return;
        CMessageTranslator.getInstance().passToMain(ReleaseEvent, this);
        clearItems();
    }

    /// <summary>Accepted for the scripts; the grid finds its panel and scroll view itself.</summary>
    public void initShowList(WidgetScrollView? scrollView, WidgetPanel? panel) { }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        CMessageTranslator.getInstance().passToMainDirect(DisableEvent, this);
    }

    protected override void OnDestroyed()
    {
        // Clears the items directly and not through Release, so destroying the grid does not post
        // ReleaseEvent.
        clearItems();
        _sourcePool = null;
        base.OnDestroyed();
    }

    // ---- the visible range ----

    private WidgetScrollView? ScrollView => _scrollView.IsAlive() ? _scrollView : _scrollView = parentPanel.IsAlive() ? parentPanel!.Owner.Get<WidgetScrollView>() : null;

    /// <summary>
    /// Brings the panel's corners into the grid's space, where item positions can be compared with
    /// them directly. The result goes stale as the grid moves in the panel, so updateShowList
    /// measures anew each time. A centre at 0, a view 600 wide and a margin of 100 give -400 to
    /// 400. The caller has to make sure that the panel is alive.
    /// </summary>
    private void UpdateVisibleArea()
    {
        var panel = parentPanel!;
        var world = panel.WorldCorners;
        for (int i = 0; i < 4; i++) _corners[i] = Transform.ToLocalPoint(world[i]);
        Vector3 c = (_corners[0] + _corners[2]) * 0.5f;
        Vector2 view = panel.ViewSize;
        _visibleArea = new Vector4(c.X - view.X / 2 - offsetSize, c.X + view.X / 2 + offsetSize, c.Y - view.Y / 2 - offsetSize, c.Y + view.Y / 2 + offsetSize);
    }

    // The activation test of one slot against the last visible area.
    private void TestSlot(int slot)
    {
        if (!parentPanel.IsAlive() || ScrollView is not { } scroll) return;
        if ((uint)slot >= (uint)m_lstItems.Count || !m_lstItems[slot].IsAlive()) return;
        var item = m_lstItems[slot]!;
        var p = item.Transform.LocalPosition;
        bool outside;
        // Just the scroll direction is compared. For any other movement setting, items are neither
        // switched nor counted.
        switch (scroll.Movement)
        {
            case ScrollMovement.Vertical: outside = p.Y > _visibleArea.W || p.Y < _visibleArea.Z; break;
            case ScrollMovement.Horizontal: outside = p.X > _visibleArea.Y || p.X < _visibleArea.X; break;
            default: return;
        }
        if (outside)
        {
            if (item.Active) item.Active = false;
            return;
        }
        // Adds without looking for duplicates; updateShowList empties the list before it tests a
        // range.
        _showingList.Add(item);
        if (!item.Active) item.Active = true;
        if (slot < _showStartIndex) _showStartIndex = slot;
    }

    /// <summary>Tests the slots from three lines before the last visible range to three lines (or a page) past it.</summary>
    public void updateShowList()
    {
        if (!parentPanel.IsAlive() || ScrollView is null) return;
        int l = m_nLineCount, n = m_lstItems.Count;
        // With 5 a line, a visible range of 10 to 25 and a page of 28, slots 0 to 39 are tested,
        // if there are that many. Slots beyond the window keep their state.
        int from = Math.Max(_showStartIndex - 3 * l, 0);
        int to = Math.Min(n, Math.Max(_showEndIndex + 3 * l, m_nOnePage));
        _showingList.Clear();
        UpdateVisibleArea();
        _showStartIndex = NoShowStart;
        // When nothing was visible last time, the start is 10000 and the window lies past the last
        // slot. The test then begins again at slot 0 so that the visible items can be found.
        if (from < to) for (int i = from; i < to; i++) TestSlot(i);
        else for (int i = 0; i < to; i++) TestSlot(i);
        // The end follows from the count, which relies on the visible slots being consecutive.
        _showEndIndex = _showStartIndex + _showingList.Count;
    }

    /// <summary>Back to the first page: the first <see cref="m_nOnePage"/> + 1 items on, the rest off.</summary>
    public void showCountSizeList()
    {
        if (m_lstItems.Count == 0 || !parentPanel.IsAlive() || ScrollView is null) return;
        for (int i = 0; i < _showingList.Count; i++)
        {
            if (_showingList[i].IsAlive()) _showingList[i].Active = false;
            else ListItems.LogError("showCountSizeList showingList gameObject_name = " + Owner.Name + "  i = " + i + "  count = " + _showingList.Count);
        }
        _showingList.Clear();
        int n = m_lstItems.Count, k = Math.Min(n, m_nOnePage + 1);
        for (int i = 0; i < n; i++)
        {
            var item = m_lstItems[i];
            if (item.IsAlive()) item!.Active = i < k;
            else ListItems.LogError("showCountSizeList gameObject_name = " + Owner.Name + "  i = " + i + "  count = " + n);
        }
        // Set by hand, as no slot was tested. The showing list stays empty until updateShowList
        // next runs and uses this range as its starting point.
        _showStartIndex = 0;
        _showEndIndex = m_nOnePage;
    }
}
