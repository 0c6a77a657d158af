/*
 * Each entry carries a target scale (tweenValue) and an open flag; opening, closing, adding and
 * deleting change these, and two layout passes turn them into scales and positions. UpdatePosition
 * puts living entries at their targets at once, while OnFixedStep moves them there step by step as
 * long as _tweenStart is set. Code that edits the list or an entry directly must call
 * UpdatePosition itself to see the stack follow.
 */
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// The toolkit's accordion: stacks its entries downward (or upward), each after its gap, opens one at a
/// time and grows or shrinks entries by their vertical scale, at once or as a linear tween on the fixed
/// step; when a tween ends it resets the scroll view that holds the stack.
/// </summary>
public class CUISortPlace : Component, IUpdateControl
{
    public List<StrucPlaceItem> _lstSort = new();
    /// <summary>Kept for scripts and the editor; the stacking does not read it.</summary>
    public bool _multiOpen;
    /// <summary>Kept for scripts and the editor; the stacking does not read it.</summary>
    public bool _tweenChange;
    /// <summary>
    /// Length of a full tween in the unit of Time.FixedStep; at 0 or less the tween arrives on its
    /// first step.
    /// </summary>
    public float _tweenTime = 1;
    private bool _tweenStart;
    /// <summary>
    /// One clock for all entries, set to 0 whenever a tween starts.
    /// </summary>
    private float _deltaTime;
    public bool _startAtTop = true;
    public CUIScrollView? _scrollView;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => m_className; set => m_className = value ?? ""; }
    /// <summary>
    /// Null becomes an empty list, so the loops need no check; assigning does not restack.
    /// </summary>
    [NotInTemplate] public List<StrucPlaceItem> lstSort { get => _lstSort; set => _lstSort = value ?? new(); }

    public bool IsTweening => _tweenStart;

    protected override void Awake()
    {
        base.Awake();
        // Overrides whatever open flags and target scales the template stored.
        closeAll();
        if (!_scrollView.IsAlive()) _scrollView = Owner.Get<CUIScrollView>();
    }

    public void AddItem(Component target, bool open)
    {
        _lstSort.Add(InitItem(new StrucPlaceItem { target = target, open = open }));
        UpdatePosition();
    }

    public StrucPlaceItem InitItem(StrucPlaceItem item) => item;

    public void DelItem(int index)
    {
        CheckIndex(index, allowPastEnd: false);
        _lstSort.RemoveAt(index);
        UpdatePosition();
    }

    public void DelItem(StrucPlaceItem item)
    {
        _lstSort.Remove(item);
        UpdatePosition();
    }

    public void Open(int index, bool tween)
    {
        CheckIndex(index, allowPastEnd: true);
        if (index < _lstSort.Count) openItem(_lstSort[index], tween);
    }

    /// <summary>Closes the entry (the close operation keeps its old name).</summary>
    public void Cpen(int index, bool tween)
    {
        CheckIndex(index, allowPastEnd: true);
        if (index < _lstSort.Count) closeItem(_lstSort[index], tween);
    }

    /// <summary>
    /// Negative indexes throw everywhere; one at or past the end throws only for deletion, while
    /// Open and Cpen ignore it.
    /// </summary>
    private void CheckIndex(int index, bool allowPastEnd)
    {
        if (index < 0 || (!allowPastEnd && index >= _lstSort.Count))
            throw new ArgumentOutOfRangeException(nameof(index), index, "the accordion has " + _lstSort.Count + " entries");
    }

    public void TestPosition()
    {
        foreach (var item in _lstSort)
        {
            item.open = false;
            item.tweenValue = 1;
        }
        UpdatePosition();
        Open(0, true);
    }

    /// <summary>Stacks every entry at its target scale.</summary>
    public void UpdatePosition()
    {
        // Y falls for a downward stack and rises for an upward one: with gaps of 10 and heights of
        // 40, entries lie at -10 and -60, or at 10 and 60.
        float y = 0, t = _startAtTop ? 1 : -1;
        foreach (var item in _lstSort)
        {
            // An entry whose target is gone takes neither gap nor height, so the next one moves up
            // into its place.
            if (!item.target.IsAlive()) continue;
            var transform = item.target!.Transform;
            transform.LocalScale = new Vector3(1, item.tweenValue, 1);
            y -= t * item.spaceTop;
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, y, p.Z);
            y -= t * item.ShownHeight;
        }
    }

    /// <summary>
    /// Entries that cannot close stay open at scale 1, so they remain shown beside the one that is
    /// opened.
    /// </summary>
    private void closeAll()
    {
        foreach (var item in _lstSort)
        {
            item.open = !item.canClose;
            item.tweenValue = item.canClose ? 0 : 1;
        }
        UpdatePosition();
    }

    private void openItem(StrucPlaceItem item, bool tween)
    {
        if (!tween)
        {
            closeAll();
            item.tweenValue = 1;
            item.open = true;
            UpdatePosition();
            return;
        }
        if (item.tweenValue == 1) return;
        // The others snap shut here, before the new target is set; only this entry then grows,
        // from scale 0.
        closeAll();
        item.open = true;
        item.tweenValue = 1;
        _deltaTime = 0;
        _tweenStart = true;
    }

    private void closeItem(StrucPlaceItem item, bool tween)
    {
        if (!item.canClose || (tween && item.tweenValue == 0)) return;
        item.open = false;
        item.tweenValue = 0;
        if (!tween)
        {
            UpdatePosition();
            return;
        }
        _deltaTime = 0;
        _tweenStart = true;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (!_tweenStart) return;
        _deltaTime += Time.FixedStep;
        float r = _tweenTime > 0 ? _deltaTime / _tweenTime : 1;
        float y = 0, t = _startAtTop ? 1 : -1;
        bool allArrived = true;
        Transform? last = null;
        foreach (var item in _lstSort)
        {
            if (!item.target.IsAlive()) continue;
            var transform = item.target!.Transform;
            float now = transform.LocalScale.Y, scale;
            // The open flag picks the direction, so it must be set together with tweenValue: a
            // quarter of the way through, an opening entry is at 0.25 and a closing one at 0.75.
            // Min and Max stop it at its target.
            if (now != item.tweenValue) scale = item.open ? MathF.Min(r, item.tweenValue) : MathF.Max(1 - r, item.tweenValue);
            else scale = item.tweenValue;
            transform.LocalScale = new Vector3(1, scale, 1);
            // The exact comparison works because Min and Max return the target itself once it is
            // reached.
            allArrived &= scale == item.tweenValue;
            y -= t * item.spaceTop;
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, y, p.Z);
            y -= t * item.ShownHeight;
            last = transform;
        }
        if (!allArrived) return;
        _tweenStart = false;
        if (_scrollView.IsAlive() && last is not null && last.LocalPosition.Y <= _scrollView!.Panel.ViewSize.Y) _scrollView.ResetPosition(true, null);
    }
}
