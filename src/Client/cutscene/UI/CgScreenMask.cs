using Client.UI;
using Tavra;

namespace Client.Cutscene;

/// <summary>
/// The cut-scene's full-screen black mask: fades toward black while active and toward clear while not,
/// a tenth of full opacity each engine frame (a full fade takes 10 frames).
/// </summary>
public sealed class CgScreenMask : Component
{
    public const float Step = 0.1f;

    private static CgScreenMask? _instance;
    private static Scene? _world;

    public CImage? _mask_sp;
    /// <summary>The present opacity.</summary>
    public float _alpha = 1f;
    /// <summary>Whether the mask is to be black.</summary>
    public bool _active = true;

    /// <summary>The mask registered when it was made; null when there is none.</summary>
    public static CgScreenMask? getInstance() =>
        _instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept) ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        _world = Scenes.Kept;
        _mask_sp = Get<CImage>();
        _alpha = 1f;
        _active = true;
    }

    public void Active(bool active) => _active = active;

    /// <summary>Clear at once, with no fade.</summary>
    public void Clear() => SetAtOnce(false, 0f);

    /// <summary>Black at once, with no fade.</summary>
    public void Black() => SetAtOnce(true, 1f);

    private void SetAtOnce(bool active, float alpha)
    {
        _active = active;
        _alpha = alpha;
        if (_mask_sp.IsAlive()) _mask_sp!.FltAlpha = alpha;
    }

    protected override void OnFrame()
    {
        if (_active && _alpha < 1f)
        {
            float next = _alpha + Step;
            // Snapped, so ten steps make a whole fade despite the rounding of tenths.
            SetAlpha(next > 0.999f ? 1f : next);
        }
        else if (!_active && _alpha > 0f)
        {
            float next = _alpha - Step;
            SetAlpha(next < 0.001f ? 0f : next);
        }
    }

    private void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (_mask_sp.IsAlive()) _mask_sp!.FltAlpha = alpha;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
