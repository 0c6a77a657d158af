using Client.Resources;
using Tavra;

namespace Client.UI;

/// <summary>
/// The canvas twin of <see cref="UILoadProgress"/>: two <see cref="CSlider"/>s showing bundle loading,
/// <see cref="Slider"/> the bundle in flight and <see cref="Slider2"/> the whole queue. Its shared
/// offsets and factors are its own, apart from the toolkit display's. Shown and hidden by scale.
/// </summary>
public sealed class CLoadSlider : Component, IScale
{
    public bool BlIsActive = true;
    public CSlider? Slider;
    public CSlider? Slider2;
    public bool BlAdd;
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;

    public static float FltGlobalBaseSlider;
    public static float FltGlobalSliderPercent = 1;
    public static float FltUnitBaseSlider;
    public static float FltUnitSliderPercent = 1;

    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    public static void SetGlobalSliderLimit(float min, float sliderPercent)
    {
        FltGlobalBaseSlider = min;
        FltGlobalSliderPercent = sliderPercent;
    }

    /// <summary>Fills both sliders and hides the display; <paramref name="state"/> is not used.</summary>
    public void ActiveLoadSlider(bool state)
    {
        FillBoth();
        Owner.Active = false;
    }

    public bool SetScale(bool active) => CUITool.SetScale(active, Transform, Vec3OriginScale);

    /// <summary>Showing activates an inactive object first; hiding scales to zero and leaves it active.</summary>
    public void SetActive(bool active)
    {
        if (active && !Owner.Active) Owner.Active = true;
        SetScale(active);
    }

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    protected override void OnEnabled() => FillBoth();

    protected override void OnFrame()
    {
        if (!BlIsActive) return;
        var manager = CAssetBundleManager.getInstance();
        if (Slider2.IsAlive())
        {
            float global = manager.getGlobalProgress() * FltGlobalSliderPercent + FltGlobalBaseSlider;
            Slider2!.SmoothToVaule(UILoadProgress.GlobalGlideSeconds, BlAdd ? global : 1 - global, null);
        }
        if (Slider.IsAlive())
        {
            float unit = manager.getUnitProgress() * FltUnitSliderPercent;
            Slider!.SetValue(BlAdd ? unit + FltUnitBaseSlider : FltUnitBaseSlider + (1 - unit));
        }
    }

    private void FillBoth()
    {
        if (Slider.IsAlive()) Slider!.SmoothToVaule(0, 1, null);
        if (Slider2.IsAlive()) Slider2!.SmoothToVaule(0, 1, null);
    }
}
