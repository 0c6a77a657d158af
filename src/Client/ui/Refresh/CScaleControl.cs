using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// The shape the plain refreshable wrappers share: a refresh-event name, and showing and hiding by
/// scale, so a hidden object stays active and its components keep running.
/// </summary>
public abstract class CScaleControl : Component, IUpdateControl, IScale
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public virtual string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public virtual string className { get => _strClassName; set => _strClassName = value ?? ""; }
    public virtual Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    /// <summary>Showing activates an inactive object first; hiding scales to zero and leaves it active.</summary>
    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public virtual void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;
}
