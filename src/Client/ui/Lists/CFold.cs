using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The canvas UI's fold list: stacks its entries along one axis with a gap before each, folds closable
/// entries away by scale, sizes its own rectangle to what shows, keeps a scroll rect in step, and lays
/// itself out again in the first frame after an entry reports a new size once every entry is finished.
/// It reports its own size to its listeners (a fold list above, a size adapter).
/// </summary>
public class CFold : Tavra.Component, IUpdateControl, ISizeChange, IUIEvent, IScale
{
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public string StrItemsSizeChangeFinishedEvent = "";
    [NotInTemplate] public EVENT_SIZE? _sizeChange;
    public List<FoldItem> LstItems = new();
    public float Vec2EndPadding;
    public RectAxis RtDirection = RectAxis.Vertical;
    public int IntIsPositive = 1;
    public bool BlCanMultOpen;
    [TemplateField] private int _intCurOpenIndex = -1;
    [NotInTemplate] public List<FoldItem> LstCurShowingItems = new();
    [NotInTemplate] public List<Vector3> LstItemsPos = new();
    public CScrollRect? CScrollRect;
    public bool BlConNotOverViewIsResetPos = true;
    private RectTransform? _rectTransform;
    private bool _blIsNeedUpdatePos;
    private IWidgetEventRoot? _baseRefresh;
    public bool BlIsSetSize = true;
    public bool BlIsAutoAdaptSpacing;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }
    [NotInTemplate] public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    private RectTransform Rect => _rectTransform ??= Owner.Get<RectTransform>() ?? throw new InvalidOperationException("a fold list needs a rectangle");

    public bool IsRelayoutPending => _blIsNeedUpdatePos;

    protected override void Awake()
    {
        base.Awake();
        AddCallBack();
        foreach (var item in LstItems) RememberScale(item);
    }

    private static void RememberScale(FoldItem item)
    {
        if (item.Target is not { } t) return;
        var s = t.LocalScale;
        if (s.X != 0 && s.Y != 0) item.preLocalScale = new Vector2(s.X, s.Y);
    }

    // ---- entries ----

    public void AddItem(RectTransform target, bool open) => LstItems.Add(new FoldItem { Target = target, BlOpen = open });

    public void DelItemByIndex(int index)
    {
        CheckIndex(index);
        LstItems.RemoveAt(index);
    }

    public void DelItemByFoldItem(FoldItem item) => LstItems.Remove(item);

    public FoldItem GetItemByIndex(int index)
    {
        CheckIndex(index);
        return LstItems[index];
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)LstItems.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "the fold list has " + LstItems.Count + " entries");
    }

    public void Open(int index, bool isUpdatePos)
    {
        if ((uint)index >= (uint)LstItems.Count) return;
        var item = LstItems[index];
        if (!BlCanMultOpen && item.BlCanClose)
        {
            if ((uint)_intCurOpenIndex < (uint)LstItems.Count) CloseItem(LstItems[_intCurOpenIndex]);
            _intCurOpenIndex = index;
        }
        OpenItem(item);
        if (isUpdatePos) UpdatePosition();
    }

    public void Close(int index, bool isUpdatePos)
    {
        if ((uint)index >= (uint)LstItems.Count) return;
        CloseItem(LstItems[index]);
        if (isUpdatePos) UpdatePosition();
    }

    public void CloseAll(bool isUpdatePos)
    {
        foreach (var item in LstItems)
        {
            if (item.BlCanClose) CloseItem(item);
            else item.BlOpen = true;
        }
        if (isUpdatePos) UpdatePosition();
    }

    public void OpenAllFoldItem()
    {
        CloseAll(false);
        foreach (var item in LstItems)
        {
            if (item.BlCanClose) OpenItem(item);
            else item.BlOpen = true;
        }
        UpdatePosition();
    }

    public void TestFold(int index)
    {
        CloseAll(false);
        Open(Math.Max(index, 0), true);
    }

    private void CloseItem(FoldItem item)
    {
        if (!item.BlCanClose || !item.BlOpen) return;
        item.BlOpen = false;
        if (item.Target is not { } t) return;
        var s = t.LocalScale;
        if (s.X != 0 && s.Y != 0) item.preLocalScale = new Vector2(s.X, s.Y);
        t.LocalScale = RtDirection == RectAxis.Vertical ? new Vector3(s.X, 0, 0) : new Vector3(0, s.Y, 0);
    }

    private static void OpenItem(FoldItem item)
    {
        if (item.BlOpen) return;
        item.BlOpen = true;
        if (item.Target is { } t) t.LocalScale = new Vector3(item.preLocalScale.X, item.preLocalScale.Y, 0);
    }

    private static bool IsLaidOut(FoldItem item) =>
        item.Target.IsAlive() && !(item.BlCanClose && !item.BlOpen) && item.Target!.Owner.ActiveInTree;

    private static ISizeChange? SizeOf(FoldItem item) => item.Target.IsAlive() ? item.Target!.Owner.Get<ISizeChange>() : null;

    // ---- layout ----

    /// <summary>One layout pass: places the shown entries, sizes the list, keeps the scroll rect in step.</summary>
    public void UpdatePosition()
    {
        LstCurShowingItems.Clear();
        LstItemsPos.Clear();
        float length = 0;
        int s = IntIsPositive;
        bool vertical = RtDirection == RectAxis.Vertical;
        foreach (var item in LstItems)
        {
            if (!IsLaidOut(item)) continue;
            var target = item.Target!;
            var size = SizeOf(item)?.Vec2Size ?? Vector2.Zero;
            var pivot = target.Pivot;
            var at = target.AnchoredPosition;
            float g = item.FltSpaceTop;
            Vector3 position;
            if (vertical)
            {
                float f = s == 1 ? 1 - pivot.Y : pivot.Y;
                position = new Vector3(at.X, -(length + g + size.Y * f) * s, 0);
                length += size.Y + g;
            }
            else
            {
                float f = s == 1 ? pivot.X : 1 - pivot.X;
                position = new Vector3((length + g + size.X * f) * s, at.Y, 0);
                length += size.X + g;
            }
            LstCurShowingItems.Add(item);
            LstItemsPos.Add(position);
        }
        if (BlIsSetSize)
        {
            length += Vec2EndPadding;
            var axis = vertical ? RectAxis.Vertical : RectAxis.Horizontal;
            float now = vertical ? Rect.Rect.Height : Rect.Rect.Width;
            if (now != length)
            {
                Rect.SetSizeKeepingAnchors(axis, length);
                CallSizeChange();
            }
        }
        for (int i = 0; i < LstCurShowingItems.Count; i++)
        {
            var target = LstCurShowingItems[i].Target!;
            target.AnchoredPosition = new Vector2(LstItemsPos[i].X, LstItemsPos[i].Y);
            var local = target.LocalPosition;
            if (local.Z != 0) target.LocalPosition = new Vector3(local.X, local.Y, 0);
        }
        if (CScrollRect.IsAlive())
        {
            var scroll = CScrollRect!;
            if (!ReferenceEquals(scroll.Content, Rect)) scroll.Content = Rect;
            bool fits = vertical ? !scroll.BlVerticalContentIsOverViewport() : !scroll.BlHorizontalContentIsOverViewport();
            if (BlConNotOverViewIsResetPos && fits) scroll.ResetPosition(Alignment.TopLeft);
        }
    }

    /// <summary>Spreads the free width evenly into the gaps (a horizontal list's; a vertical list has none to spread).</summary>
    public void AutoAdaptSpacing()
    {
        if (!BlIsAutoAdaptSpacing || RtDirection != RectAxis.Horizontal) return;
        CloseAll(false);
        // Each entry's own gap is remembered once (0 included), and the sum counts those, not gaps spread before.
        float sum = 0;
        foreach (var item in LstItems)
        {
            if (!item.OriginSpaceTopKnown)
            {
                item.FltOriginSpaceTop = item.FltSpaceTop;
                item.OriginSpaceTopKnown = true;
            }
            if (IsLaidOut(item)) sum += (SizeOf(item)?.Vec2Size.X ?? 0) + item.FltOriginSpaceTop;
        }
        int n = LstItems.Count;
        if (n < 2) return;
        float width = Rect.Rect.Width;
        for (int i = 1; i < n; i++) LstItems[i].FltSpaceTop = (width - (sum + Vec2EndPadding)) / (n - 1) + LstItems[i].FltOriginSpaceTop;
    }

    /// <summary>Scrolls the list so entry <paramref name="index"/> sits at the viewport's start, moved by <paramref name="offset"/>.</summary>
    public void PutTopItemByIndex(int index, float offset)
    {
        CheckIndex(index);
        var item = LstItems[index];
        if (item.Target is not { } target) return;
        var size = SizeOf(item)?.Vec2Size ?? Vector2.Zero;
        var pivot = target.Pivot;
        var at = target.AnchoredPosition;
        int s = IntIsPositive;
        bool vertical = RtDirection == RectAxis.Vertical;
        float v = vertical
            ? -at.Y - size.Y * ((s == 1 ? 1 : 0) - pivot.Y) + offset
            : -at.X - size.X * ((s == 1 ? 0 : 1) - pivot.X) + offset;
        if (CScrollRect.IsAlive()) v = CUITool.HandleScrollRectBorder(RtDirection, CScrollRect!, v, IntIsPositive);
        var own = Rect.AnchoredPosition;
        Rect.AnchoredPosition = vertical ? new Vector2(own.X, v) : new Vector2(v, own.Y);
    }

    /// <summary>Listens to every entry's size (once each).</summary>
    public void AddCallBack()
    {
        foreach (var item in LstItems)
        {
            if (SizeOf(item) is not { } size) continue;
            size.SizeChange -= ItemSizeChange;
            size.SizeChange += ItemSizeChange;
        }
    }

    private void ItemSizeChange(Tavra.Rect rect) => _blIsNeedUpdatePos = true;

    public bool ItemsSizeChangeIsFinished()
    {
        foreach (var item in LstItems)
            if (SizeOf(item) is { } size && !size.SizeChangeIsFinished()) return false;
        return true;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (_blIsNeedUpdatePos && ItemsSizeChangeIsFinished())
        {
            AutoAdaptSpacing();
            UpdatePosition();
            _blIsNeedUpdatePos = false;
        }
        if (!string.IsNullOrEmpty(StrItemsSizeChangeFinishedEvent) && !_blIsNeedUpdatePos && ItemsSizeChangeIsFinished())
        {
            string name = StrItemsSizeChangeFinishedEvent;
            StrItemsSizeChangeFinishedEvent = "";
            SendEvent(name, "");
        }
    }

    // ---- size reports, binding, show and hide ----

    public Vector2 Vec2Size => new(Rect.Rect.Width * Rect.LocalScale.X, Rect.Rect.Height * Rect.LocalScale.Y);

    public bool SizeChangeIsFinished() => !_blIsNeedUpdatePos;

    public void CallSizeChange() => _sizeChange?.Invoke(new Tavra.Rect(Rect.Rect.X, Rect.Rect.Y, Rect.Rect.Width, Rect.Rect.Height));

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    public void SendEvent(string strEvent, object? param)
    {
        if (string.IsNullOrEmpty(strEvent) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(strEvent, Transform, param, 0, "NET", 0);
    }

    public bool SetScale(bool active)
    {
        if (!CUITool.SetScale(active, Transform, Vec3OriginScale)) return false;
        CallSizeChange();
        return true;
    }

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;
}
