using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The game's scroll view on the canvas UI: a canvas scroll view bound to its view by refresh-event name,
/// telling the scripts of drags and of reaching a border after one, handing its drags to an enclosing scroll
/// rect named by refresh event, scrolling to the n-th unit of its content (at once or over a time, on the
/// fixed step), resetting the content to one of nine alignments, and switching axes on and off as the
/// content outgrows the viewport. Positions are the content's anchored position.
/// </summary>
public class CScrollRect : CanvasScrollView, IUpdateControl, IUIEvent, IScale
{
    public bool BlFinalHorizontal;
    public bool BlFinalVertical;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public int IntIsPositive = 1;
    public string StrOnDragEvent = "";
    public string StrScrollToBorderEvent = "";
    [NotInTemplate] public CScrollRect? OtherScrollRect;
    public List<string> ArrStrPreCScrollRectRefreshEvents = new();
    public bool BlContentNotOverViewportCannotScroll;
    public bool BlIsAddCanvas;
    /// <summary>Kept for the views: the canvas event system hit-tests every canvas, so there is no ray-caster to add.</summary>
    public bool BlIsAddGraphicRaycaster;
    public float FltScrollToTargetDuration;

    private bool _blDragEnded;
    private bool _blMaySendBorder = true;
    private IWidgetEventRoot? _baseRefresh;
    private Vector3 _dragStart;
    private Vector2 _valuePosition;
    private bool _animating;
    private float _animationTimer;
    private Vector2 _animationStart;
    private Vector2 _animationTarget;
    private Vector2 _workingPosition;
    private Alignment _curAlignment = Alignment.TopLeft;
    private readonly int[] _border = new int[2];
    private ISizeChange? _contentSize;

    public virtual string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    [NotInTemplate] public virtual string className { get => m_className; set => m_className = value ?? ""; }
    [NotInTemplate] public virtual Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    /// <summary>The root events go through (a view's or an item's refresh root).</summary>
    protected IWidgetEventRoot? BaseRefresh => _baseRefresh;

    /// <summary>The alignment last given to <see cref="ResetPosition"/>.</summary>
    public Alignment CurrentAlignment => _curAlignment;

    public bool IsScrollingToTarget => _animating;

    protected override void Awake()
    {
        base.Awake();
        ValueChanged += OnValueChangedCallBack;
        if (BlIsAddCanvas && Get<CanvasRoot>() is null && Application.IsPlaying) Owner.Add<CanvasRoot>();
        // Only a plain scroll rect follows its content's size; a list view sizes its content itself.
        if (BlContentNotOverViewportCannotScroll && GetType() == typeof(CScrollRect)) WatchContentSize();
    }

    private void WatchContentSize()
    {
        if (Content is not { } content) return;
        _contentSize = content.Owner.Get<ISizeChange>() ?? content.Owner.Add<CGraphic>();
        _contentSize.SizeChange -= OnContentSizeChanged;
        _contentSize.SizeChange += OnContentSizeChanged;
    }

    private void OnContentSizeChanged(Rect rect)
    {
        if (BlFinalHorizontal) Horizontal = BlHorizontalContentIsOverViewport();
        if (BlFinalVertical) Vertical = BlVerticalContentIsOverViewport();
    }

    protected override void Start()
    {
        base.Start();
        if (OtherScrollRect is not null || ArrStrPreCScrollRectRefreshEvents.Count == 0) return;
        // The outermost enclosing scroll rect whose refresh event is listed takes the drags.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var other in t.Owner.GetAll<CScrollRect>())
            {
                if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled) continue;
                if (ArrStrPreCScrollRectRefreshEvents.Contains(other.refreshEvent)) OtherScrollRect = other;
            }
        }
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    // ---- drags ----

    public override void OnDragStarted(PointerInfo pointer)
    {
        if (OtherScrollRect.IsAlive())
        {
            OtherScrollRect!.OnDragStarted(pointer);
            return;
        }
        base.OnDragStarted(pointer);
        _blDragEnded = false;
        _dragStart = ContentPosition;
    }

    public override void OnDragged(PointerInfo pointer)
    {
        if (OtherScrollRect.IsAlive())
        {
            OtherScrollRect!.OnDragged(pointer);
            return;
        }
        base.OnDragged(pointer);
        var now = ContentPosition;
        if (now != _dragStart && !string.IsNullOrEmpty(StrOnDragEvent)) SendEvent(StrOnDragEvent, now - _dragStart);
    }

    public override void OnDragEnded(PointerInfo pointer)
    {
        if (OtherScrollRect.IsAlive())
        {
            OtherScrollRect!.OnDragEnded(pointer);
            return;
        }
        base.OnDragEnded(pointer);
        _blDragEnded = true;
        _blMaySendBorder = true;
    }

    /// <summary>Sends a UI event through the refresh root ("NET", event type 0); nothing without one or without a name.</summary>
    public void SendEvent(string strEvent, object? param)
    {
        if (string.IsNullOrEmpty(strEvent) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(strEvent, Transform, param, 0, "NET", 0);
    }

    /// <summary>The border event: once a drag, on the first move after it that finds the content at a border.</summary>
    public virtual void OnValueChangedCallBack(Vector2 normalizedPosition)
    {
        if (string.IsNullOrEmpty(StrScrollToBorderEvent) || !_blDragEnded || Content is not { } content || Viewport is not { } view) return;
        _border[0] = _border[1] = 0;
        var p = content.AnchoredPosition;
        if (Horizontal)
        {
            float d = content.Rect.Width - view.Rect.Width;
            if (IntIsPositive == 1) _border[0] = p.X >= 0 ? -1 : p.X <= -d ? 1 : 0;
            else _border[0] = p.X <= 0 ? -1 : p.X >= d ? 1 : 0;
        }
        if (Vertical)
        {
            float d = content.Rect.Height - view.Rect.Height;
            if (IntIsPositive == 1) _border[1] = p.Y <= 0 ? -1 : p.Y >= d ? 1 : 0;
            else _border[1] = p.Y >= 0 ? -1 : p.Y <= -d ? 1 : 0;
        }
        if (!_blMaySendBorder || (_border[0] == 0 && _border[1] == 0)) return;
        _blMaySendBorder = false;
        SendEvent(StrScrollToBorderEvent, new[] { _border[0], _border[1] });
    }

    public void CallOnValueChangedCallBack()
    {
        _valuePosition = NormalizedPosition;
        OnValueChangedCallBack(_valuePosition);
    }

    // ---- scroll targets ----

    /// <summary>The content coordinate that shows unit <paramref name="index"/> of <paramref name="size"/> on an axis (0 horizontal, 1 vertical).</summary>
    public virtual float GetTargetPos(RectAxis axis, int index, float size, float offset) => axis switch
    {
        RectAxis.Vertical => (index * size + offset) * IntIsPositive,
        RectAxis.Horizontal => -(index * size + offset) * IntIsPositive,
        _ => 0,
    };

    /// <summary>The content position that shows the unit, clamped to the scroll range on the scrolling axes.</summary>
    public Vector3 GetContentLocalPos(int index, float size, float offset)
    {
        index = Math.Max(index, 0);
        var position = ContentPosition;
        if (Horizontal) position.X = CUITool.HandleScrollRectBorder(RectAxis.Horizontal, this, GetTargetPos(RectAxis.Horizontal, index, size, offset), IntIsPositive);
        if (Vertical) position.Y = CUITool.HandleScrollRectBorder(RectAxis.Vertical, this, GetTargetPos(RectAxis.Vertical, index, size, offset), IntIsPositive);
        return position;
    }

    /// <summary>Moves the content to show the unit: at once when <see cref="FltScrollToTargetDuration"/> is 0, else over that time.</summary>
    public void ScrollToTarget(int index, float size, float offset)
    {
        if (Content is not { } content) return;
        _animationStart = content.AnchoredPosition;
        var target = GetContentLocalPos(index, size, offset);
        if (Horizontal) _animationTarget.X = target.X;
        if (Vertical) _animationTarget.Y = target.Y;
        if (FltScrollToTargetDuration == 0)
        {
            SetContentPosition(new Vector3(target.X, target.Y, ContentPosition.Z));
            CallOnValueChangedCallBack();
            return;
        }
        _animationTimer = 0;
        _animating = true;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (!_animating || Content is not { } content || Viewport is not { } view) return;
        _animationTimer += Time.FixedStep;
        _workingPosition = content.AnchoredPosition;
        float factor = FltScrollToTargetDuration <= 0 ? 1 : Math.Clamp(_animationTimer / FltScrollToTargetDuration, 0, 1);
        bool atBorderX = false, atBorderY = false;
        if (Horizontal)
        {
            float x = _workingPosition.X = MathUtil.Lerp(_animationStart.X, _animationTarget.X, factor);
            atBorderX = (IntIsPositive == 1 ? x >= 0 : x <= 0) || MathF.Abs(x) + view.Rect.Width >= content.Rect.Width;
        }
        if (Vertical)
        {
            float y = _workingPosition.Y = MathUtil.Lerp(_animationStart.Y, _animationTarget.Y, factor);
            atBorderY = (IntIsPositive == 1 ? y <= 0 : y >= 0) || MathF.Abs(y) + view.Rect.Height >= content.Rect.Height;
        }
        SetContentPosition(new Vector3(_workingPosition.X, _workingPosition.Y, 0), notify: true);
        if ((Horizontal && Vertical && atBorderX && atBorderY) || _animationTimer >= FltScrollToTargetDuration) _animating = false;
    }

    // ---- content ----

    /// <summary>The content's anchored position with its depth.</summary>
    protected Vector3 ContentPosition
    {
        get
        {
            if (Content is not { } content) return Vector3.Zero;
            var p = content.AnchoredPosition;
            return new Vector3(p.X, p.Y, content.LocalPosition.Z);
        }
    }

    /// <summary>Places the content on every axis (the scrolling switches only keep the player's drags back);
    /// with <paramref name="notify"/> the value listeners are told as a drag's move tells them.</summary>
    protected void SetContentPosition(Vector3 position, bool notify = false)
    {
        if (Content is not { } content) return;
        if (notify)
        {
            bool horizontal = Horizontal, vertical = Vertical;
            Horizontal = Vertical = true;
            try
            {
                MoveContent(new Vector2(position.X, position.Y));
            }
            finally
            {
                Horizontal = horizontal;
                Vertical = vertical;
            }
        }
        else content.AnchoredPosition = new Vector2(position.X, position.Y);
        var local = content.LocalPosition;
        if (local.Z != position.Z) content.LocalPosition = new Vector3(local.X, local.Y, position.Z);
    }

    /// <summary>Puts the content at an alignment of its scroll range.</summary>
    public void ResetPosition(Alignment alignment)
    {
        if (Content is not { } content || Viewport is not { } view) return;
        var p = ContentPosition;
        float eH = (Horizontal ? IntIsPositive : 1) * (content.Rect.Width - view.Rect.Width);
        float eV = (Vertical ? IntIsPositive : 1) * (content.Rect.Height - view.Rect.Height);
        _curAlignment = alignment;
        var next = alignment switch
        {
            Alignment.TopLeft => Vector3.Zero,
            Alignment.Top => new Vector3(p.X, 0, p.Z),
            Alignment.TopRight => new Vector3(-eH, 0, p.Z),
            Alignment.Left => new Vector3(0, p.Y, p.Z),
            Alignment.Center => new Vector3(-eH * 0.5f, eV * 0.5f, p.Z),
            Alignment.Right => new Vector3(-eH, p.Y, p.Z),
            Alignment.BottomLeft => new Vector3(0, eV, p.Z),
            Alignment.Bottom => new Vector3(p.X, eV, p.Z),
            Alignment.BottomRight => new Vector3(-eH, eV, p.Z),
            _ => p,
        };
        SetContentPosition(next);
        CallOnValueChangedCallBack();
    }

    /// <summary>By name; an unknown name is an error to the caller and moves nothing.</summary>
    public void ResetPositionByString(string alignment)
    {
        if (!Enum.TryParse(alignment, ignoreCase: false, out Alignment value) || !Enum.IsDefined(value) || int.TryParse(alignment, out _))
            throw new ArgumentException("unknown alignment \"" + alignment + "\"; the names are " + string.Join(", ", Enum.GetNames<Alignment>()));
        ResetPosition(value);
    }

    /// <summary>By number, unchecked: a number outside the nine leaves the position.</summary>
    public void ResetPositionByInt(int alignment) => ResetPosition((Alignment)alignment);

    public bool BlHorizontalContentIsOverViewport() => Content is { } c && Viewport is { } v && c.Rect.Width > v.Rect.Width;

    public bool BlVerticalContentIsOverViewport() => Content is { } c && Viewport is { } v && c.Rect.Height > v.Rect.Height;

    public bool SetContentWidth(float width) => SetContentSize(RectAxis.Horizontal, width);

    public bool SetContentHeight(float height) => SetContentSize(RectAxis.Vertical, height);

    private bool SetContentSize(RectAxis axis, float size)
    {
        if (Content is not { } content) return false;
        float now = axis == RectAxis.Horizontal ? content.Rect.Width : content.Rect.Height;
        if (now == size) return false;
        content.SetSizeKeepingAnchors(axis, size);
        return true;
    }

    /// <summary>No glide or spring back while hidden by scale.</summary>
    protected override void OnLateFrame()
    {
        if (CUITool.IsActive(Transform)) base.OnLateFrame();
    }

    // ---- show and hide by scale ----

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void SetLocalPosition(Vector3 position) => Transform.LocalPosition = position;
}
