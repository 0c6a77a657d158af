using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// An invisible canvas graphic: it draws nothing but has a rectangle, so it serves as a sized hit and
/// layout area with the same control surface as the game's images.
/// </summary>
public class CGraphic : CanvasGraphic, IUpdateControl, ISizeChange, IScale
{
    public FixScreenType FixScreenType;

    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    private EVENT_SIZE? _sizeChange;

    [NotInTemplate] public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }
    [NotInTemplate] public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    [NotInTemplate] public float FltWidth { get => RectTransform.Rect.Width; set => CanvasControlTools.SetWidth(RectTransform, value); }
    [NotInTemplate] public float FltHeight { get => RectTransform.Rect.Height; set => CanvasControlTools.SetHeight(RectTransform, value); }
    [NotInTemplate] public float FltAlpha { get => Color.A; set => CanvasControlTools.SetAlpha(this, value); }
    public Vector2 Vec2Size => CanvasControlTools.ScaledSize(RectTransform);

    /// <summary>Visible enough to count: alpha above 0.01 and the object active in its tree.</summary>
    public bool BlIsVisible => Color.A > 0.01f && Owner.ActiveInTree;

    protected override void Start()
    {
        base.Start();
        CheckFixSize();
    }

    // Every rebuild leaves the geometry empty: nothing is drawn, the rectangle still takes hits.
    protected override void BuildMesh(VertexBuilder builder)
    {
    }

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        RaiseSizeChange();
    }

    /// <summary>Showing activates an inactive object first; both then show or hide by scale.</summary>
    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public bool SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, SizeChange);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    /// <summary>Fits the rectangle to the main canvas by <see cref="FixScreenType"/>.</summary>
    public void CheckFixSize()
    {
        if (FixScreenType == FixScreenType.None) return;
        CUITool.CheckFixSize(RectTransform, FixScreenType, RectTransform.Rect.Width, RectTransform.Rect.Height);
    }

    public void SetLocalEulerAngles(float x, float y, float z) => Transform.LocalEulerAngles = new Vector3(x, y, z);

    public string GetPivotString() => CanvasControlTools.PivotName(RectTransform);

    public bool SizeChangeIsFinished() => true;

    private void RaiseSizeChange() => _sizeChange?.Invoke(RectTransform.Rect);
}
