using Tavra;

namespace Client.UI;

/// <summary>The base of controls that stacking layouts measure by the size they show.</summary>
public class CBaseUI : Component
{
    public virtual float getShowHeight() => 0;

    public virtual float getShowWidth() => 0;
}
