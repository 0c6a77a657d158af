using System.Collections;
using Tavra;
using Tavra.Widgets;

namespace Client.Core;

/// <summary>The start screen's panel, which the start script closes once it shows its own screens.</summary>
public sealed class CGameUIStartView : Component
{
    private static CGameUIStartView? g_instance;
    private static Scene? _instanceWorld;

    /// <summary>The toolkit panel of the start screen (set by the scene).</summary>
    public WidgetPanel? panel;

    // A fresh engine forgets its objects without destroying them: a view of an earlier engine is not this one's.
    private static bool Current => g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept);

    public static CGameUIStartView? getInstance() => Current ? g_instance : null;

    protected override void Awake()
    {
        if (Current) return;
        g_instance = this;
        _instanceWorld = Scenes.Kept;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    /// <summary>Closes the view: its object is destroyed at once.</summary>
    public void Close()
    {
        g_instance = null;
        Owner.DestroyNow();
    }

    /// <summary>Routine: fades the panel out over <paramref name="hf"/> seconds, then destroys the view's object.</summary>
    public IEnumerator panel_alpha_falloff(float hf)
    {
        float counter = 0;
        while (true)
        {
            counter += Time.UnscaledDelta;
            if (panel.IsAlive()) panel!.Alpha = hf > 0 ? Math.Max(0, 1 - counter / hf) : 0;
            if (counter >= hf) break;
            yield return null;
        }
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        Owner.DestroyNow();
    }
}
