/*
 * Builds a fixed set of items, one for each entry of LstItemsPos. InitItems puts the old objects
 * into the cache, fixes the target count and runs InstantiateItems per batch, directly or through
 * later calls under the name BatchMethod. Each batch gets its objects from MakeItem, collects
 * their refresh roots and then calls the update callback. The completion notice goes out from
 * inside the last batch, ahead of that batch's callback. A binding set through setBaseRefresh is
 * needed for events to be sent.
 */
using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Makes one item from a template at each of a list of local positions, in timed batches, and hands each
/// batch's refresh roots to a callback to fill. No scrolling or recycling: a rebuild reuses the objects of
/// the previous one. Scripts (or templates) fill <see cref="LstItemsPos"/>; scripts start builds.
/// </summary>
public class CPositionListView : Component, IUpdateControl, IScale, IUIParent, IUIEvent
{
    public const string ReleaseEvent = "CPOSITIONLISTVIEW_RELEASE";
    public const string BatchMethod = nameof(InstantiateItems);

    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public List<Vector3> LstItemsPos = new();
    public string StrItemFileName = "";
    public int IntEachInstantiateCount;
    public float FltEachInstantiateInterval;
    public string ItemName = "Item";
    public Vector3 Vec3ItemsScale = Vector3.One;
    public Vector3 Vec3ItemOriginScale = Vector3.One;
    [NotInTemplate] public List<RectTransform> LstItemsList = new();
    [NotInTemplate] public List<CRefreshItem> LstUpdateItemsList = new();
    [NotInTemplate] public EVENT_VOID? EVInstantiateItemsFinishedCallBack;
    public string StrInstantiateItemsFinishedCallBack = "";

    private Vector3 _itemScale;
    private RectTransform? _currentItem;
    private readonly List<RectTransform> _cache = new();
    private EVENT_LISTVIEW_UPDATE? _updateCallBack;
    private IWidgetEventRoot? _baseRefresh;
    /// <summary>
    /// _count is the target of the current build; a template that cannot be made lowers it to
    /// _madeCount, which ends the build.
    /// </summary>
    private int _madeCount, _perBatchCount, _count;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public int MadeCount => _madeCount;
    public int CachedCount => _cache.Count;

    /// <summary>
    /// Also starts a build, so the positions and the template name have to be set before this call.
    /// </summary>
    public void SetUpdateItemsCallBack(EVENT_LISTVIEW_UPDATE? callBack)
    {
        _updateCallBack = callBack;
        InitItems();
    }

    /// <summary>Builds one item for each position.</summary>
    public void InitItems()
    {
        int n = LstItemsPos.Count;
        ResetData(n);
        _count = n;
        // With no positions, listeners still hear that the build is finished, but the update
        // callback is not called.
        if (n <= 0)
        {
            Notify();
            return;
        }
        int batches = ListItems.Batches(IntEachInstantiateCount, n, out _perBatchCount);
        if (ListItems.SpreadBatches(this, BatchMethod, batches, FltEachInstantiateInterval)) return;
        for (int k = 0; k < batches && _madeCount < _count; k++) InstantiateItems();
    }

    /// <summary>Puts the items aside: the first <paramref name="keep"/> into the cache, the rest back to the pool.
    /// Objects an interrupted build left in the cache count among them.</summary>
    public void ResetData(int keep)
    {
        _madeCount = 0;
        ListItems.PutAside(Transform, LstItemsList, _cache, keep, StrItemFileName, ItemName);
        LstItemsList.Clear();
        // A waiting batch of the old build must not run against the new count.
        if (Application.IsPlaying) CancelCallLater(BatchMethod);
    }

    /// <summary>One batch: makes up to the batch's count of items, then tells the callback.</summary>
    public void InstantiateItems()
    {
        if (_madeCount >= _count) return;
        int first = _madeCount;
        // Holds the roots of one batch, so the callback has to read them while it runs.
        LstUpdateItemsList.Clear();
        var refresh = _baseRefresh as CBaseRefresh;
        for (int i = 0; i < _perBatchCount; i++)
        {
            var item = MakeItem(_madeCount);
            if (item is null)
            {
                // The build ends with what was made: the script still hears of this batch and of the end.
                ListItems.LogError("CPositionListView " + Owner.Name + ": the item template \"" + StrItemFileName + "\" could not be made; the view ends at " + _madeCount + " items");
                // Lowered first, so that the loop in InitItems stops and any further batch returns
                // at once.
                _count = _madeCount;
                CancelCallLater(BatchMethod);
                Notify();
                break;
            }
            _currentItem = item;
            CUITool.SetScale(true, item, _itemScale);
            ListItems.AddRefreshRoot(item, refresh, LstUpdateItemsList);
            LstItemsList.Add(item);
            _madeCount++;
            if (_madeCount == _count)
            {
                Notify();
                break;
            }
        }
        // Passes the index of the batch's first item and the number of refresh roots. A batch of 5
        // after 10 made items reports 10.
        _updateCallBack?.Invoke(this, first, LstUpdateItemsList.Count);
    }

    private RectTransform? MakeItem(int m)
    {
        var item = ListItems.Take(_cache, StrItemFileName, m == 0, ref Vec3ItemOriginScale);
        if (item is null) return null;
        if (!ReferenceEquals(item.Parent, Transform)) item.SetParent(Transform, false);
        _itemScale = ListItems.ItemScale(Vec3ItemOriginScale, Vec3ItemsScale);
        item.LocalScale = _itemScale;
        // Read when the item is made, not when the build starts. While batches are waiting,
        // LstItemsPos must keep at least _count entries, or the index throws.
        item.LocalPosition = LstItemsPos[m];
        item.Owner.Name = ItemName + m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return item;
    }

    private void Notify() => ListItems.NotifyFinished(ref EVInstantiateItemsFinishedCallBack, ref StrInstantiateItemsFinishedCallBack, SendEvent);

    public void SendEvent(string strEvent, object? param)
    {
        // Without a binding or an event name the event is dropped silently.
        if (string.IsNullOrEmpty(strEvent) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(strEvent, Transform, param, 0, "NET", 0);
    }

    /// <summary>
    /// The uint cast turns a negative index into a huge one, so one comparison rejects both ends.
    /// </summary>
    public CRefreshItem? GetUpdateItemsRefreshItemByIndex(int k) => (uint)k < (uint)LstUpdateItemsList.Count ? LstUpdateItemsList[k] : null;

    public RectTransform? GetItemByIndex(int k) => (uint)k < (uint)LstItemsList.Count ? LstItemsList[k] : null;

    public CRefreshItem? GetItemRefreshItemByIndex(int k) => GetItemByIndex(k) is { } item && item.IsAlive() ? item.Owner.Get<CRefreshItem>() : null;

    /// <summary>
    /// A real release also gives back cached objects, as it keeps 0. Otherwise the items stay in
    /// the list and their roots are released.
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

    /// <summary>
    /// InstantiateItems reads the binding at each batch, so items already made do not pick up a new
    /// one from here.
    /// </summary>
    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    /// <summary>
    /// Hiding works through scale alone: the object stays active, and showing switches it on if
    /// something else had switched it off.
    /// </summary>
    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    protected override void OnDestroyed()
    {
        Release(true);
        base.OnDestroyed();
    }
}
