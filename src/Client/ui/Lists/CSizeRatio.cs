using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// An invisible canvas graphic that watches its own rectangle: whenever its dimensions change (while
/// playing), it tells each listed object by how much it has grown against <see cref="Vec2OriginSize"/>.
/// A listed object without an <see cref="ISizeRatio"/> is logged by name and skipped.
/// </summary>
public class CSizeRatio : CanvasGraphic, IUpdateControl, IScale
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    public Vector2 Vec2OriginSize = Vector2.One;
    public List<SceneObject>? LstGamgObject;
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    // Draws nothing: only the rectangle matters.
    protected override void BuildMesh(VertexBuilder builder)
    {
    }

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        if (!Application.IsPlaying || LstGamgObject is not { Count: > 0 } targets) return;
        var rect = RectTransform.Rect;
        var ratio = new Vector2(rect.Width / Vec2OriginSize.X, rect.Height / Vec2OriginSize.Y);
        foreach (var target in targets)
        {
            if (target.IsAlive() && target.Get<ISizeRatio>() is { } listener) listener.SetScaleRatio(ratio);
            else ListItems.LogError("CSizeRatio " + Owner.Name + ": " + (target.IsAlive() ? target.Name : "a missing object") + " has no ISizeRatio; skipped");
        }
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
