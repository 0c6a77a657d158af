using Client.Resources;
using Tavra;

namespace Client.UI;

/// <summary>
/// Two toolkit bars showing bundle loading: <see cref="slider"/> the bundle in flight, <see cref="slider2"/>
/// the whole queue, read from the bundle manager each frame. The shared offsets and factors map the
/// values onto a part of a bar, so one bar can show several loading phases in turn.
/// </summary>
public sealed class UILoadProgress : Component
{
    /// <summary>The glide time of the global bar towards each frame's value.</summary>
    public const float GlobalGlideSeconds = 0.2f;

    public bool IsActive = true;
    public CUIProgressBar? slider;
    public CUIProgressBar? slider2;
    public bool _add;

    public static float globalBaseProgress;
    public static float globalProgressPercent = 1;
    public static float unitBaseProgress;
    public static float unitProgressPercent = 1;

    /// <summary>Maps the queue onto a part of the global bar: offset 0.5 and factor 0.5 fill its second half.</summary>
    public static void SetGlobalProgressLimit(float min, float progressPercent)
    {
        globalBaseProgress = min;
        globalProgressPercent = progressPercent;
    }

    /// <summary>Fills both bars and hides the display; <paramref name="state"/> is not used.</summary>
    public void ActiveLoadProgress(bool state)
    {
        FillBoth();
        Owner.Active = false;
    }

    protected override void OnEnabled() => FillBoth();

    protected override void OnFrame()
    {
        if (!IsActive) return;
        var manager = CAssetBundleManager.getInstance();
        if (slider2.IsAlive())
        {
            float global = manager.getGlobalProgress() * globalProgressPercent + globalBaseProgress;
            slider2!.smoothToVaule(GlobalGlideSeconds, _add ? global : 1 - global, null);
        }
        if (slider.IsAlive())
        {
            float unit = manager.getUnitProgress() * unitProgressPercent;
            slider!.Value = _add ? unit + unitBaseProgress : unitBaseProgress + (1 - unit);
        }
    }

    private void FillBoth()
    {
        if (slider.IsAlive()) slider!.smoothToVaule(0, 1, null);
        if (slider2.IsAlive()) slider2!.smoothToVaule(0, 1, null);
    }
}
