using Client.Script;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Makes the links of a <see cref="CQuillex"/> clickable: a click on linked words sends
/// <see cref="StrClickEvent"/> with the link's id through the refresh root; a click beside any link, on a
/// link without an id, or with no root sends nothing.
/// </summary>
public sealed class CClickText : Component, IUpdateControl, IPointerClickedReceiver, IUIEvent, IScale
{
    public string StrClickEvent = "";
    public CQuillex? Quillex;
    private IWidgetEventRoot? _baseRefresh;
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public void OnPointerClicked(PointerInfo pointer) => ClickAt(pointer.Position);

    /// <summary>A click at a screen point (pixels, y up): the link there, if any, goes to the view.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        if (!Quillex.IsAlive()) return;
        // The camera of the label's canvas: the UI camera for a camera canvas, none for an overlay.
        int link = Quillex!.FindLinkAt(screenPoint, Quillex.Canvas?.EventCamera);
        if (link < 0) return;
        string id = Quillex.Links[link].Id;
        if (string.IsNullOrEmpty(StrClickEvent) || string.IsNullOrEmpty(id) || _baseRefresh is null) return;
        _baseRefresh.SendEvent(StrClickEvent, Transform, id, 0, "NET", 0);
    }

    public void setBaseRefresh(IWidgetEventRoot? baseRefresh) => _baseRefresh = baseRefresh;

    public void recoverObject() => _baseRefresh = null;

    public void SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
        if (Quillex.IsAlive()) Quillex!.SetActive(active);
    }
}
