using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>Sizes a target rectangle to a size-reporting control (a fold list, a text, an image) plus a margin,
/// whenever the control reports a new size.</summary>
public class CAutoAdaptSize : Component, IUpdateControl, IScale
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    public RectTransform? ReferenceTarget;
    public RectTransform? AutoAdaptTarget;
    public Vector2 Vec2Size;
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    protected override void Awake()
    {
        base.Awake();
        AddCallBack();
    }

    private ISizeChange? Reference => ReferenceTarget.IsAlive() ? ReferenceTarget!.Owner.Get<ISizeChange>() : null;

    public void AddCallBack()
    {
        if (Reference is not { } reference) return;
        reference.SizeChange -= AutoAdaptSize;
        reference.SizeChange += AutoAdaptSize;
    }

    /// <summary>Stops listening; only this component's listener goes. Needs a reference.</summary>
    public void RemoveCallBack()
    {
        var reference = Reference ?? throw new InvalidOperationException("CAutoAdaptSize " + Owner.Name + " has no reference that reports its size");
        reference.SizeChange -= AutoAdaptSize;
    }

    public void SetEmptyReferenceTarget()
    {
        if (ReferenceTarget is null) return;
        if (Reference is not null) RemoveCallBack();
        ReferenceTarget = null;
    }

    public void AutoAdaptSize(Rect rect) => Resize(rect.Width, rect.Height);

    public void AdaptSize()
    {
        if (ReferenceTarget is not { } reference) throw new InvalidOperationException("CAutoAdaptSize " + Owner.Name + " has no reference");
        Resize(reference.Rect.Width, reference.Rect.Height);
    }

    private void Resize(float width, float height)
    {
        var target = AutoAdaptTarget ?? throw new InvalidOperationException("CAutoAdaptSize " + Owner.Name + " has no target to size");
        target.SetSizeKeepingAnchors(RectAxis.Horizontal, width + Vec2Size.X);
        target.SetSizeKeepingAnchors(RectAxis.Vertical, height + Vec2Size.Y);
    }

    public void SetAutoAdaptTargetSize(RectAxis axis, float size)
    {
        var target = AutoAdaptTarget ?? throw new InvalidOperationException("CAutoAdaptSize " + Owner.Name + " has no target to size");
        target.SetSizeKeepingAnchors(axis, size);
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;
}
