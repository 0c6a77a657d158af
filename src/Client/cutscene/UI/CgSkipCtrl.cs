using Client.UI;
using Tavra;

namespace Client.Cutscene;

/// <summary>The skip button of the cut-scene layer: a click skips the current cut-scene.</summary>
public sealed class CgSkipCtrl : Component
{
    private static CgSkipCtrl? _instance;
    private static Scene? _world;

    /// <summary>The button registered when it was made; null when there is none.</summary>
    public static CgSkipCtrl? getInstance() =>
        _instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept) ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        _world = Scenes.Kept;
        Get<CButton>()?.AddClickListener(SkipCg);
    }

    /// <summary>Shows or hides the button.</summary>
    public void Active(bool active) => Owner.Active = active;

    public void SkipCg() => CgManager.instance.Skip();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
