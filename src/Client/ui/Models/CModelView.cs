/*
 * Keeps one model as a child of its own transform, placing and scaling it when SetModel hands it
 * in. Clicks and real releases go out as events through CMessageTranslator with this holder as the
 * parameter, leaving the model's life to whoever listens. The light and effect methods pass their
 * work on to ModelLight and the effect scaler.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>Holds a model directly in the UI scene under its own object, with view bounds, a light offset
/// and effect scaling. Scripts create and destroy the models; the holder parents them and keeps a reference.</summary>
public sealed class CModelView : Component, IUpdateControl, IUIParent
{
    public static string D_ClickLuaEvent = "MODEL_CLICK_ANIMATION";
    public const string ReleaseEvent = "MODEL_VIEW_RELEASE";

    public Vector2 viewBounds = new(0.5f, 1f);
    public SceneObject? model;
    public string modelName = "";
    public bool useClickRandomAnimation;
    public string randomClickAnimationList = "attack;attack1";
    public float modelScale = 1f;
    public float efxScale = 1f;
    public float containerScale = 1f;
    public Vector3 _vecLightPos;
    private string _refreshEvent = "";
    private string _className = "";

    [NotInTemplate] public string refreshEvent { get => _refreshEvent; set => _refreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _className; set => _className = value ?? ""; }

    public void SetModel(SceneObject? obj, string name)
    {
        if (!obj.IsAlive()) return;
        obj!.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        var s = obj.Transform.LocalScale;
        obj.Transform.LocalScale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        model = obj;
        modelName = name ?? "";
        // Applies the scale kept from the last full SetModel: after one with scale 2, a model set
        // through this overload also gets 2.
        SetModelScale(modelScale);
    }

    public void SetModel(SceneObject? obj, string name, float x, float y, float z, float rx, float ry, float rz, float scale)
    {
        if (!obj.IsAlive()) return;
        // The short overload parents the model but centres it and applies the old scale, so
        // position, angles and scale must be set after it.
        SetModel(obj, name);
        obj!.Transform.LocalPosition = new Vector3(x, y, z);
        obj.Transform.LocalEulerAngles = new Vector3(rx, ry, rz);
        modelScale = scale;
        SetModelScale(scale);
    }

    /// <summary>
    /// Doesn't store the value in modelScale, so the next short SetModel returns to the stored
    /// scale.
    /// </summary>
    public void SetModelScale(float value)
    {
        if (model.IsAlive()) model!.Transform.LocalScale = new Vector3(value, value, value);
    }

    /// <summary>
    /// Drops only the reference; the object stays parented here until someone else moves or
    /// destroys it.
    /// </summary>
    public void ClearModel()
    {
        model = null;
        modelName = "";
    }

    public bool modelExist => model.IsAlive();

    public void OnClickOpera()
    {
        if (useClickRandomAnimation) CMessageTranslator.getInstance().passToMain(D_ClickLuaEvent, this);
    }

    public void Release(bool blRealRease)
    {
        // A release that isn't real sends nothing, and the reference is kept either way.
        if (blRealRease) CMessageTranslator.getInstance().passToMainDirect(ReleaseEvent, this);
    }

    public void InitViewBase(CRynViewBase? parentViewBase) { }

    public void UpdateLightPosition(string key) => ModelLight.Push(model, Transform.Position + _vecLightPos, key);

    /// <summary>Scales the particles under the target once for each new size.</summary>
    public void SetEffectScale(SceneObject? target, float referenceSize, float newSize)
    {
        // Compares with the last size applied, which starts at 1, so a first call with 1 does
        // nothing.
        if (efxScale == newSize || !target.IsAlive()) return;
        efxScale = newSize;
        UIModelServices.EffectScaler?.SetEffectScale(target!, referenceSize, newSize);
    }

    /// <summary>
    /// Local bounds times world scale: a width of 0.5 under a scale of 2 gives 1.
    /// </summary>
    public float GetBoundsWidth() => viewBounds.X * Transform.WorldScale.X;

    public float GetBoundsHeight() => viewBounds.Y * Transform.WorldScale.Y;
}
