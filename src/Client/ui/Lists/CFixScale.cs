using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>Rescales its object, from its design scale, by a ratio it is told and the main canvas's height
/// against the reference resolution, in one of five fits.</summary>
public class CFixScale : Component, IUpdateControl, IScale, ISizeRatio
{
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public FixScreenType FixScreenType;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public void SetScaleRatio(Vector2 ratio)
    {
        if (FixScreenType == FixScreenType.None) return;
        float k = CanvasHeightRatio();
        float kx = k * ratio.X, ky = k * ratio.Y;
        float ox = Vec3OriginScale.X, oy = Vec3OriginScale.Y;
        Transform.LocalScale = FixScreenType switch
        {
            FixScreenType.Width => new Vector3(ox * kx, oy * kx, 0),
            FixScreenType.Height => new Vector3(ox * ky, oy * ky, 0),
            FixScreenType.Both => new Vector3(ox * kx, oy * ky, 0),
            FixScreenType.BothAndMinRatioScale => new Vector3(ox * MathF.Min(kx, ky), oy * MathF.Min(kx, ky), 0),
            FixScreenType.BothAndMaxRatioScale => new Vector3(ox * MathF.Max(kx, ky), oy * MathF.Max(kx, ky), 0),
            _ => Transform.LocalScale,
        };
    }

    // The main canvas's height over the first scaler's reference height; 1 while either is missing.
    private static float CanvasHeightRatio()
    {
        var root = CRoot._root;
        if (!root.IsAlive() || root!.CanvasMainRectTransform is not { } canvas || root.ArrCanvasScalers.Count == 0) return 1;
        float reference = root.ArrCanvasScalers[0].ReferenceHeight;
        return reference > 0 ? canvas.Rect.Height / reference : 1;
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
