using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>One entry of a toolkit accordion: the stacked element (a grid or another <see cref="CBaseUI"/>,
/// or a toolkit widget), its target vertical scale, whether it opens, the gap before it, and whether it closes.</summary>
[TemplateData]
public sealed class StrucPlaceItem
{
    public Component? target;
    public float tweenValue;
    public bool open;
    public float spaceTop = 10;
    public bool canClose = true;

    /// <summary>The height the element shows: a <see cref="CBaseUI"/>'s <c>getShowHeight</c>, a widget's shown height, else 0.</summary>
    public float ShownHeight => target switch
    {
        CBaseUI ui when ui.IsAlive() => ui.getShowHeight(),
        WidgetRect widget when widget.IsAlive() => widget.ShownHeight,
        _ => 0,
    };
}
