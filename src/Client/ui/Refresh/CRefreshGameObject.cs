using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>An object with a box collider (and perhaps a toolkit widget), reachable by name.</summary>
public class CRefreshGameObject : Component, IUpdateControl
{
    public string m_strRefreshEvent = "";
    public string m_className = "";
    public SceneObject? goTmpChild;
    private BoxCollider? boxTarget;
    private bool boxLooked;

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>The toolkit's UI root whose scale turns widget units into world units: the one recorded at
    /// start (<see cref="CWidgetTools.MyUIRoot"/>), else the object at "Root/UI Root".</summary>
    public static Transform? UIRootTransform =>
        CWidgetTools.MyUIRoot.IsAlive() ? CWidgetTools.MyUIRoot!.Transform : SceneObject.FindByPath(CWidgetTools.UIRootPath)?.Transform;

    public void SetActive(bool value) => Owner.Active = value;
    public void setActiveTrue() => Owner.Active = true;
    public void setActiveFalse() => Owner.Active = false;

    public void SetBoxColliderEnabled(bool value)
    {
        if (!boxLooked)
        {
            boxTarget = Get<BoxCollider>();
            boxLooked = true;
        }
        if (boxTarget.IsAlive()) boxTarget!.Enabled = value;
    }

    /// <summary>The world position of the centre of the toolkit widget on the object.</summary>
    public Vector3 getCenterPosition()
    {
        var at = Transform.Position;
        var widget = Get<Widget>();
        if (widget is null) return at;
        var scale = UIRootTransform?.LocalScale ?? Vector3.One;
        float w = widget.Width, h = widget.Height;
        float a = widget.Pivot switch
        {
            WidgetPivot.BottomLeft or WidgetPivot.Bottom or WidgetPivot.BottomRight => h / 2,
            WidgetPivot.TopLeft or WidgetPivot.Top or WidgetPivot.TopRight => -h / 2,
            _ => 0,
        };
        float b = widget.Pivot switch
        {
            WidgetPivot.TopLeft or WidgetPivot.Left or WidgetPivot.BottomLeft => w / 2,
            WidgetPivot.TopRight or WidgetPivot.Right or WidgetPivot.BottomRight => -w / 2,
            _ => 0,
        };
        return new Vector3(at.X + b * scale.X, at.Y + a * scale.Y, at.Z);
    }
}
