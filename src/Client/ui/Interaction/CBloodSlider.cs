/*
 * Connects the shared logic of LayeredBars to three canvas sliders and adds visibility by scale.
 * The base class drives the sliders through the overrides, which set a value, start a glide or
 * stop the lower one. Showing and hiding goes through CUITool with the stored origin scale, while
 * the object's own active flag is a separate switch.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>The layered health bar on three canvas sliders; their glides run in physics steps.
/// Shown and hidden by scale.</summary>
public sealed class CBloodSlider : LayeredBars, IUpdateControl, IScale
{
    public CSlider? SliderUp;
    public CSlider? SliderMiddle;
    public CSlider? SliderDown;
    public float FltSliderUpSmoothTime = 1;
    public float FltSliderDownSmoothTime = 1;
    public bool BlIsDel = true;
    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    protected override void Awake() => ApplyMoveType(BlIsDel);

    public void SetMoveType(bool del)
    {
        // Stored as well as applied, so the public field agrees with the mode the base class was
        // last given.
        BlIsDel = del;
        ApplyMoveType(del);
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    /// <summary>
    /// Puts the stored scale back directly, without asking whether the bar is meant to be shown or
    /// hidden.
    /// </summary>
    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public void SetActive(bool active)
    {
        // Scale alone can't show an inactive object, so it is activated first. Hiding leaves the
        // object active and changes only the scale.
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    protected override float UpSmoothTime => FltSliderUpSmoothTime;
    protected override float DownSmoothTime => FltSliderDownSmoothTime;
    /// <summary>
    /// Falls back to 0 when the middle slider is missing or destroyed.
    /// </summary>
    protected override float MiddleValue => SliderMiddle.IsAlive() ? SliderMiddle!.Value : 0;
    // The engine slider's own value: the bars may show exactly 0.
    protected override void SetUp(float value) { if (SliderUp is not null) SliderUp.Value = value; }
    protected override void SetMiddle(float value) { if (SliderMiddle is not null) SliderMiddle.Value = value; }
    protected override void SetDown(float value) { if (SliderDown is not null) SliderDown.Value = value; }
    protected override void GlideUp(float duration, float value, EVENT_ELEMENT callback) => SliderUp?.SmoothToVaule(duration, value, callback);
    protected override void GlideDown(float duration, float value) => SliderDown?.SmoothToVaule(duration, value, null);
    protected override void StopDown() => SliderDown?.StopSmoothToVaule();
}
