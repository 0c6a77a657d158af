/*
 * Shows a long run of data rows with a limited set of pooled objects. A build starts in InitItems,
 * which works out the grid, puts the old objects aside and runs InstantiateItems batch by batch,
 * at once or through later calls. The first object made is measured, and its size fixes the
 * content size, the start position and the first line shown. After the build, scroll events reach
 * OnValueChangedCallBack, which moves lines through MoveLines and MoveLine. Both halves share
 * LstItemsList, kept in data order, and the first and last data index, which have to change
 * together.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// The recycling list and grid of the canvas UI. The scripts give a row count and a refresh callback; the
/// list makes just enough item objects from one template to cover the visible lines (spread over batches
/// when asked), places them in a grid along its scroll axis and tells the callback after each batch which
/// refresh roots to fill with which data. While the content scrolls, a line that left the view at one end
/// moves to the other end and is filled again, so scrolling only ever moves whole lines of the same objects.
/// Item object k always shows data index <see cref="FirstDataIndex"/> + k; one past the data is hidden by scale.
/// </summary>
public class CListView : CScrollRect, ISizeChange, IUIParent, ISizeRatio
{
    public const string ReleaseEvent = "CLISTVIEW_RELEASE";
    /// <summary>
    /// Spread batches are scheduled and cancelled under this name; the two uses have to match, or a
    /// batch of an old build would run into the next one.
    /// </summary>
    public const string BatchMethod = nameof(InstantiateItems);

    [NotInTemplate] public EVENT_SIZE? _sizeChange;
    public int IntTotalItemsCount;
    /// <summary>Padding inside the content: x left, y right, z top, w bottom.</summary>
    public Vector4 Vec4Padding;
    public Vector2 Vec2Spacing = new(1, 1);
    public string StrItemFileName = "";
    /// <summary>x rows, y columns that fit the viewport; whole parts count.</summary>
    public Vector2 Vec2CanSeeItemsCount = new(1, 1);
    public string ItemName = "Item";
    public Vector3 Vec3ItemsScale = Vector3.One;
    public Vector3 Vec3ItemOriginScale = Vector3.One;
    public int IntEachInstantiateCount;
    public float FltEachInstantiateInterval;
    public bool BlItemsHorizontalIsAlignCenter;
    public bool BlItemsVerticalIsAlignCenter;
    /// <summary>
    /// Kept in data order, line after line: MoveLines takes the first entry as the start of the
    /// first line and the entry one line from the end as the start of the last.
    /// </summary>
    [NotInTemplate] public List<RectTransform> LstItemsList = new();
    /// <summary>
    /// Cleared at the start of each batch and of each moved line, so the callback has to read it
    /// during its own call.
    /// </summary>
    [NotInTemplate] public List<CRefreshItem> LstUpdateItemsList = new();
    public RectAxis RtCurAxis = RectAxis.Horizontal;
    [NotInTemplate] public EVENT_VOID? EVInstantiateItemsFinishedCallBack;
    public string StrInstantiateItemsFinishedCallBack = "";
    public bool BlIsReusingItems = true;
    public Vector2 Vec2OriginSize;
    public bool BlIsAutoAdaptSpacing;

    private int _perBatchCount;
    private int _madeCount;
    /// <summary>
    /// -1 until the first build, which SizeChangeIsFinished counts as finished. A template that
    /// cannot be made lowers it to the number already made.
    /// </summary>
    private int _objectsToMake = -1;
    private RectTransform? _currentItem;
    private Vector3 _itemPosition;
    private readonly List<RectTransform> _cache = new();
    private int _rows, _columns;
    private int _firstDataIndex, _lastDataIndex;
    private Vector3 _updatePosition;
    private EVENT_LISTVIEW_UPDATE? _updateCallBack;
    /// <summary>
    /// -1 means that no scroll request waits. LayOutContent sets it back after use, so a request
    /// serves one build.
    /// </summary>
    private int _scrollToIndex = -1;
    private float _scrollToOffset;
    /// <summary>
    /// A build sets the one along the scroll axis and the other stays 0, which lets PlaceItem add
    /// both without a case of its own.
    /// </summary>
    private int _firstRow, _firstColumn;
    private float _itemWidth, _itemHeight;
    private Vector3 _lastScrollPosition;
    private Vector3 _itemScale;
    private Vector3 _alignmentPosition;
    private Vector2 _baseSpacing;

    [NotInTemplate] public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    public int Rows => _rows;
    public int Columns => _columns;
    public int FirstDataIndex => _firstDataIndex;
    public int LastDataIndex => _lastDataIndex;
    public int ObjectsToMake => _objectsToMake;
    public int MadeCount => _madeCount;
    public int CachedCount => _cache.Count;

    /// <summary>Sets the count and the refresh callback, and builds the list again.</summary>
    public void SetItemsCountAndCallBack(int count, EVENT_LISTVIEW_UPDATE? callBack)
    {
        // Checked before the fields change, so a bad visible count throws and leaves the old
        // callback and count in place.
        CheckVisibleCount();
        _updateCallBack = callBack;
        IntTotalItemsCount = count;
        InitItems();
    }

    /// <summary>Rebuilds the list for the current count, reusing the objects it has.</summary>
    public void InitItems()
    {
        CheckVisibleCount();
        InitData();
        // InitData has to run first: it works out how many objects the new build needs, and that
        // number decides how many old ones stay in the cache.
        ResetData(_objectsToMake);
        int n = IntTotalItemsCount;
        // An empty list still reports its new size and its completion, but the update callback is
        // not called.
        if (n <= 0)
        {
            SetContentSize(0, 0);
            Notify();
            return;
        }
        // Without reuse each data row gets an object of its own, and OnValueChangedCallBack then
        // moves no lines.
        if (!BlIsReusingItems) _objectsToMake = n;
        int batches = ListItems.Batches(IntEachInstantiateCount, _objectsToMake, out _perBatchCount);
        // When the batches are spread, this call returns with the build unfinished and
        // InstantiateItems follows later by name.
        if (ListItems.SpreadBatches(this, BatchMethod, batches, FltEachInstantiateInterval)) return;
        // The second test ends the loop early when a failed template has lowered _objectsToMake.
        for (int k = 0; k < batches && _madeCount < _objectsToMake; k++) InstantiateItems();
    }

    private void CheckVisibleCount()
    {
        if ((int)Vec2CanSeeItemsCount.X < 1 || (int)Vec2CanSeeItemsCount.Y < 1)
            throw new ArgumentException("Vec2CanSeeItemsCount needs at least one row and one column, not " + Vec2CanSeeItemsCount);
    }

    // The grid of all data rows and how many objects cover the visible lines.
    private void InitData()
    {
        // The visible count along the scroll axis limits the objects, the one across it fixes the
        // line length. A vertical list of 50 rows with 5 visible rows and 4 columns gets 4
        // columns, 13 rows and min(50, 5 * 4) = 20 objects. With fewer data rows than one line
        // holds, the line shrinks to the data.
        int x = (int)Vec2CanSeeItemsCount.X, y = (int)Vec2CanSeeItemsCount.Y, n = Math.Max(IntTotalItemsCount, 0);
        if (RtCurAxis == RectAxis.Vertical)
        {
            if (Vertical && Application.IsPlaying) Vertical = false;
            _columns = Math.Min(n, y);
            _rows = CeilDiv(n, y);
            _objectsToMake = Math.Min(n, Math.Min(_rows, x) * _columns);
        }
        else
        {
            if (Horizontal && Application.IsPlaying) Horizontal = false;
            _rows = Math.Min(n, x);
            _columns = CeilDiv(n, x);
            _objectsToMake = Math.Min(n, _rows * Math.Min(_columns, y));
        }
    }

    /// <summary>
    /// Division rounded up: 10 items in lines of 4 give 13 / 4 = 3 lines, and 8 give 11 / 4 = 2.
    /// The divisor must be at least 1.
    /// </summary>
    private static int CeilDiv(int a, int b) => a <= 0 ? 0 : (a + b - 1) / b;

    /// <summary>Puts the item objects aside for the next build: the first <paramref name="keep"/> into the
    /// cache, the rest back to the pool. Objects an interrupted build left in the cache count among them.</summary>
    public void ResetData(int keep)
    {
        _madeCount = 0;
        _firstRow = _firstColumn = 0;
        if (Content is { } content) ListItems.PutAside(content, LstItemsList, _cache, keep, StrItemFileName, ItemName);
        LstItemsList.Clear();
        if (!Application.IsPlaying) return;
        if (RtCurAxis == RectAxis.Vertical) Vertical = BlFinalVertical;
        else Horizontal = BlFinalHorizontal;
        // Batches still waiting from an interrupted build must not run on the state that was just
        // reset.
        CancelCallLater(BatchMethod);
    }

    /// <summary>The next build starts scrolled to show data <paramref name="index"/>, moved by <paramref name="offset"/>.</summary>
    public void InstantiateItemsToItem(int index, float offset)
    {
        // Nothing moves yet. LayOutContent applies the request once the first object of the next
        // build has been measured, because the target depends on the item size.
        _scrollToIndex = index;
        _scrollToOffset = offset;
    }

    /// <summary>One batch of the build: takes and places up to the batch's count of objects, then tells the callback.</summary>
    public void InstantiateItems()
    {
        if (_objectsToMake < 0 || _madeCount >= _objectsToMake) return;
        // The data index of the batch's first object, still without the lines scrolled past; those
        // are known only after the first object is laid out.
        int d = _madeCount;
        LstUpdateItemsList.Clear();
        var refresh = BaseRefresh as CBaseRefresh;
        for (int i = 0; i < _perBatchCount; i++)
        {
            var item = TakeItem();
            if (item is null)
            {
                // A template that cannot be made ends the build with what was made, so the script and an
                // enclosing fold list are not left waiting.
                ListItems.LogError("CListView " + Owner.Name + ": the item template \"" + StrItemFileName + "\" could not be made; the list ends at " + _madeCount + " items");
                // Lowered before FinishBuild, so listeners that ask SizeChangeIsFinished get true,
                // and so the loop in InitItems stops.
                _objectsToMake = _madeCount;
                CancelCallLater(BatchMethod);
                FinishBuild();
                break;
            }
            _currentItem = item;
            // The order matters: the spacing goes into the content size, and PlaceItem needs the
            // measured item size and first line that LayOutContent sets.
            if (_madeCount == 0)
            {
                if (BlIsAutoAdaptSpacing) AdaptSpacing();
                LayOutContent(item);
            }
            PlaceItem(item, _madeCount);
            if (i == 0)
            {
                if (RtCurAxis == RectAxis.Vertical && _firstRow != 0) d += _firstRow * _columns;
                else if (RtCurAxis == RectAxis.Horizontal && _firstColumn != 0) d += _firstColumn * _rows;
            }
            if (d + i < IntTotalItemsCount)
            {
                CUITool.SetScale(true, item, _itemScale);
                ListItems.AddRefreshRoot(item, refresh, LstUpdateItemsList);
            }
            else CUITool.SetScale(false, item, _itemScale);
            LstItemsList.Add(item);
            _madeCount++;
            if (_madeCount == _objectsToMake)
            {
                FinishBuild();
                break;
            }
        }
        // The count passed is that of the refresh roots, without hidden objects. For the last
        // batch this call comes after FinishBuild, so the completion notice arrives first and the
        // data index range is already set.
        _updateCallBack?.Invoke(this, d, LstUpdateItemsList.Count);
    }

    /// <summary>
    /// Spreads the width that the viewport gained over its design width across the gaps between
    /// columns. The starting spacing is kept in _baseSpacing, so a rebuild widens from that and not
    /// from the last result.
    /// </summary>
    private void AdaptSpacing()
    {
        if (_baseSpacing == Vector2.Zero) _baseSpacing = Vec2Spacing;
        int columns = (int)Vec2CanSeeItemsCount.Y;
        // With one visible column there are no gaps to widen: the base spacing stays.
        if (columns <= 1 || Viewport is not { } view)
        {
            Vec2Spacing = new Vector2(_baseSpacing.X, Vec2Spacing.Y);
            return;
        }
        // With base 10, design width 800, width 900 and 5 columns the gap becomes 10 + 100 / 4 =
        // 35. A viewport narrower than the design shrinks it, down to 1.
        Vec2Spacing = new Vector2(MathF.Max(_baseSpacing.X + (view.Rect.Width - Vec2OriginSize.X) / (columns - 1), 1), Vec2Spacing.Y);
    }

    private RectTransform? TakeItem()
    {
        var item = ListItems.Take(_cache, StrItemFileName, _madeCount == 0, ref Vec3ItemOriginScale);
        if (item is null) return null;
        if (Content is { } content && !ReferenceEquals(item.Parent, content)) item.SetParent(content, false);
        // The scale is set here, before LayOutContent measures the first object, because the
        // measured size includes it.
        _itemScale = ListItems.ItemScale(Vec3ItemOriginScale, Vec3ItemsScale);
        item.LocalScale = _itemScale;
        item.Owner.Name = ItemName + item.SiblingIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return item;
    }

    private void LayOutContent(RectTransform item)
    {
        if (Content is not { } content) return;
        // This one object stands for all of them, so the items of a list need equal sizes. Four
        // columns 100 wide with gaps of 10 and padding 5 on both sides make a content 400 + 10 +
        // 30 = 440 wide.
        _itemWidth = item.Rect.Width * item.LocalScale.X;
        _itemHeight = item.Rect.Height * item.LocalScale.Y;
        SetContentSize(_itemWidth * _columns + Vec4Padding.X + Vec4Padding.Y + Vec2Spacing.X * (_columns - 1),
            Vec4Padding.Z + _itemHeight * _rows + Vec4Padding.W + Vec2Spacing.Y * (_rows - 1));
        var view = Viewport;
        _alignmentPosition = ContentPosition;
        if (BlItemsHorizontalIsAlignCenter && view is not null) _alignmentPosition.X = (content.Rect.Width - view.Rect.Width) * -0.5f * IntIsPositive;
        if (BlItemsVerticalIsAlignCenter && view is not null) _alignmentPosition.Y = (content.Rect.Height - view.Rect.Height) * 0.5f * IntIsPositive;
        if (_alignmentPosition != ContentPosition) SetContentPosition(_alignmentPosition);
        // Comes after the alignment, so a requested item wins over centring.
        if (_scrollToIndex != -1)
        {
            SetContentPosition(GetContentLocalPos(_scrollToIndex, 0, _scrollToOffset));
            _scrollToIndex = -1;
        }
        // Recorded after the jump, so the next scroll event does not take the start position for
        // scrolling by the user.
        _lastScrollPosition = ContentPosition;
        var p = content.AnchoredPosition;
        int n = IntTotalItemsCount;
        if (RtCurAxis == RectAxis.Vertical)
        {
            int total = CeilDiv(n, _columns), made = CeilDiv(_objectsToMake, _columns);
            int scrolled = (int)MathF.Floor((MathF.Abs(p.Y) - Vec4Padding.Z) / (_itemHeight + Vec2Spacing.Y));
            _firstRow = Math.Max(total - made - scrolled < 0 ? total - made : scrolled, 0);
        }
        else
        {
            int total = CeilDiv(n, _rows), made = CeilDiv(_objectsToMake, _rows);
            int scrolled = (int)MathF.Floor((MathF.Abs(p.X) - Vec4Padding.X) / (_itemWidth + Vec2Spacing.X));
            _firstColumn = Math.Max(total - made - scrolled < 0 ? total - made : scrolled, 0);
        }
    }

    /// <summary>
    /// Turns object number m into a cell: a vertical list fills row by row, a horizontal one column
    /// by column. With lines of 4, object 6 is in row 1, column 2 or in row 2, column 1.
    /// IntIsPositive flips the sign along the scroll axis, and the pivot share flips with it.
    /// </summary>
    private void PlaceItem(RectTransform item, int m)
    {
        int row, column, sx, sy;
        if (RtCurAxis == RectAxis.Vertical)
        {
            row = _firstRow + m / _columns;
            column = _firstColumn + m % _columns;
            sx = 1;
            sy = IntIsPositive;
        }
        else
        {
            row = _firstRow + m % _rows;
            column = _firstColumn + m / _rows;
            sx = IntIsPositive;
            sy = 1;
        }
        var pivot = item.Pivot;
        _itemPosition.X = (Vec4Padding.X + (sx == 1 ? pivot.X : 1 - pivot.X) * _itemWidth + (_itemWidth + Vec2Spacing.X) * column) * sx;
        _itemPosition.Y = -(Vec4Padding.Z + (sy == 1 ? 1 - pivot.Y : pivot.Y) * _itemHeight + (_itemHeight + Vec2Spacing.Y) * row) * sy;
        _itemPosition.Z = 0;
        SetItemPosition(item, _itemPosition);
    }

    private static void SetItemPosition(RectTransform item, Vector3 position)
    {
        item.AnchoredPosition = new Vector2(position.X, position.Y);
        // Read after the anchored position is written, so that setting z keeps the new x and y.
        var local = item.LocalPosition;
        if (local.Z != position.Z) item.LocalPosition = new Vector3(local.X, local.Y, position.Z);
    }

    private static Vector3 ItemPosition(RectTransform item)
    {
        var p = item.AnchoredPosition;
        return new Vector3(p.X, p.Y, item.LocalPosition.Z);
    }

    private void SetContentSize(float width, float height)
    {
        bool changed = SetContentWidth(width);
        // The |= keeps both calls running; a short-circuit || would skip the height when the width
        // had changed. Listeners hear of both in one event.
        changed |= SetContentHeight(height);
        if (changed && _sizeChange is not null && Content is { } content) _sizeChange(content.Rect);
    }

    private void FinishBuild()
    {
        if (Application.IsPlaying)
        {
            bool vertical = RtCurAxis == RectAxis.Vertical;
            bool final = vertical ? BlFinalVertical : BlFinalHorizontal;
            // Without the overflow rule the axis gets its configured setting. With it, content
            // that fits the viewport cannot scroll and goes back to its aligned position.
            if (!BlContentNotOverViewportCannotScroll) SetAxis(vertical, final);
            else if (final)
            {
                bool over = vertical ? BlVerticalContentIsOverViewport() : BlHorizontalContentIsOverViewport();
                SetAxis(vertical, over);
                if (!over) ResetPosition(CurrentAlignment);
            }
        }
        _firstDataIndex = 0;
        _lastDataIndex = LstItemsList.Count - 1;
        int shift = RtCurAxis == RectAxis.Vertical ? _firstRow * _columns : _firstColumn * _rows;
        _firstDataIndex += shift;
        _lastDataIndex += shift;
        Notify();
    }

    private void SetAxis(bool vertical, bool on)
    {
        if (vertical) Vertical = on;
        else Horizontal = on;
    }

    // The completion notifications, once each per setting.
    private void Notify() => ListItems.NotifyFinished(ref EVInstantiateItemsFinishedCallBack, ref StrInstantiateItemsFinishedCallBack, SendEvent);

    public bool SizeChangeIsFinished() => _objectsToMake == -1 || _madeCount == _objectsToMake;

    public Vector2 Vec2Size => Content is { } c ? new Vector2(c.Rect.Width * c.LocalScale.X, c.Rect.Height * c.LocalScale.Y) : Vector2.Zero;

    /// <summary>Records the viewport's design size for the adapting spacing.</summary>
    public void SetScaleRatio(Vector2 ratio)
    {
        if (ratio == Vector2.One || ratio == Vector2.Zero || Viewport is not { } view) return;
        // A viewport 900 wide at ratio 1.125 gives a design width of 800. Ratios of one or zero
        // leave the earlier value as it is.
        Vec2OriginSize = new Vector2(view.Rect.Width / ratio.X, view.Rect.Height / ratio.Y);
    }

    /// <summary>
    /// A real release posts the event, drops the callback and gives the objects back, cached ones
    /// included. The other kind releases the roots but keeps the objects in the list.
    /// </summary>
    public void Release(bool blRealRelease)
    {
        if (blRealRelease)
        {
            CMessageTranslator.getInstance().passToMain(ReleaseEvent, this);
            _updateCallBack = null;
            ResetData(0);
            return;
        }
        ListItems.ReleaseRoots(LstItemsList);
    }

    public void InitViewBase(CRynViewBase? parentViewBase) { }

    public void Show() { }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Release(true);
    }

    // ---- accessors ----

    public CRefreshItem? GetUpdateItemsRefreshItemByIndex(int k) => (uint)k < (uint)LstUpdateItemsList.Count ? LstUpdateItemsList[k] : null;

    /// <summary>
    /// Takes the object's place in the list, not a data index. The cast to uint turns a negative k
    /// into a huge number, so one comparison covers both ends.
    /// </summary>
    public RectTransform? GetItemByIndex(int k) => (uint)k < (uint)LstItemsList.Count ? LstItemsList[k] : null;

    public CRefreshItem? GetItemRefreshItemByIndex(int k) => GetItemByIndex(k) is { } item && item.IsAlive() ? item.Owner.Get<CRefreshItem>() : null;

    /// <summary>
    /// With the range 32 to 51, data index 35 is object 3. The range changes at the end of a build
    /// and with each moved line.
    /// </summary>
    public CRefreshItem? GetCanSeeItemsRefreshItemByDataIndex(int index) =>
        index < _firstDataIndex || index > _lastDataIndex ? null : GetItemRefreshItemByIndex(index - _firstDataIndex);

    // ---- recycling while scrolling ----

    /// <summary>The border event, then the recycling: lines that left the view move to the other end.</summary>
    public override void OnValueChangedCallBack(Vector2 normalizedPosition)
    {
        base.OnValueChangedCallBack(normalizedPosition);
        if (LstItemsList.Count == 0 || Content is null) return;
        var position = ContentPosition;
        // An early return leaves _lastScrollPosition alone, so movement during a build still
        // counts at the next event that gets through.
        if (position == _lastScrollPosition || _madeCount < _objectsToMake || !BlIsReusingItems || (!Horizontal && !Vertical) || !Application.IsPlaying) return;
        if (RtCurAxis == RectAxis.Vertical)
        {
            float p = position.Y;
            bool forward = p - _lastScrollPosition.Y > 0;
            if (IntIsPositive != 1) forward = !forward;
            MoveLines(forward, vertical: true, _itemHeight, p, _columns);
        }
        else
        {
            float p = position.X;
            bool forward = p - _lastScrollPosition.X < 0;
            if (IntIsPositive != 1) forward = !forward;
            MoveLines(forward, vertical: false, _itemWidth, p, _rows);
        }
        _lastScrollPosition = position;
    }

    private void MoveLines(bool forward, bool vertical, float size, float p, int u)
    {
        float gap = vertical ? Vec2Spacing.Y : Vec2Spacing.X;
        float lead = vertical ? Vec4Padding.Z : Vec4Padding.X;
        float travelled = (vertical ? 1 : -1) * IntIsPositive * p;
        while (LstItemsList.Count >= u && u > 0)
        {
            var first = LstItemsList[0];
            var at = ItemPosition(first);
            float c = MathF.Abs(vertical ? at.Y : at.X);
            float q = vertical ? first.Pivot.Y : first.Pivot.X;
            if (forward)
            {
                // Stops when the last object already stands for the final data row or one past it.
                if (!(travelled > gap + c + lead + q * size && _lastDataIndex < IntTotalItemsCount - 1)) return;
                MoveLine(u, 1, ItemPosition(LstItemsList[LstItemsList.Count - u]), vertical);
            }
            else
            {
                if (!(travelled < c - (lead + q * size) && _firstDataIndex > 0)) return;
                MoveLine(u, -1, at, vertical);
            }
        }
    }

    /// <summary>
    /// Moves one line of u objects to the end (s is 1) or the front (s is -1). The reference is the
    /// first item of the line it is placed next to.
    /// </summary>
    private void MoveLine(int u, int s, Vector3 reference, bool vertical)
    {
        LstUpdateItemsList.Clear();
        int count = LstItemsList.Count;
        for (int i = 0; i < u; i++)
        {
            var item = s > 0 ? LstItemsList[0] : LstItemsList[count - u + i];
            _updatePosition = vertical
                ? new Vector3(reference.X + (Vec2Spacing.X + _itemWidth) * i, reference.Y - (Vec2Spacing.Y + _itemHeight) * IntIsPositive * s, reference.Z)
                : new Vector3(reference.X + (Vec2Spacing.X + _itemWidth) * IntIsPositive * s, reference.Y - (Vec2Spacing.Y + _itemHeight) * i, reference.Z);
            SetItemPosition(item, _updatePosition);
            int dataIndex = s > 0 ? _lastDataIndex + 1 + i : _firstDataIndex - 1 - i;
            if (dataIndex < IntTotalItemsCount)
            {
                CUITool.SetScale(true, item, _itemScale);
                if (item.Owner.Get<CRefreshItem>() is { } root) LstUpdateItemsList.Add(root);
            }
            else CUITool.SetScale(false, item, _itemScale);
            // Both branches keep data order. Going forward, entry 0 is taken each time because the
            // list shifts; going back, each insert at i makes up for the removal, so the next item
            // is found at count - u + i.
            if (s > 0)
            {
                LstItemsList.RemoveAt(0);
                LstItemsList.Add(item);
            }
            else
            {
                LstItemsList.RemoveAt(count - u + i);
                LstItemsList.Insert(i, item);
            }
        }
        int oldLast = _lastDataIndex;
        // Both indexes move before the callback, so lookups by data index inside it give the
        // objects' new rows.
        _firstDataIndex += u * s;
        _lastDataIndex += u * s;
        _updateCallBack?.Invoke(this, s > 0 ? oldLast + 1 : _firstDataIndex, LstUpdateItemsList.Count);
    }

    /// <summary>The content coordinate that shows the line of data <paramref name="index"/>; the unit size is not used.</summary>
    public override float GetTargetPos(RectAxis axis, int index, float size, float offset)
    {
        bool vertical = RtCurAxis == RectAxis.Vertical;
        int line = axis == RectAxis.Vertical
            ? (vertical ? CeilDiv(index + 1, Math.Max(_columns, 1)) - 1 : index % Math.Max(_rows, 1))
            : (vertical ? index % Math.Max(_columns, 1) : CeilDiv(index + 1, Math.Max(_rows, 1)) - 1);
        return axis switch
        {
            RectAxis.Vertical => (Vec4Padding.Z + (_itemHeight + Vec2Spacing.Y) * line + offset) * IntIsPositive,
            RectAxis.Horizontal => -(Vec4Padding.X + (_itemWidth + Vec2Spacing.X) * line + offset) * IntIsPositive,
            _ => 0,
        };
    }
}
