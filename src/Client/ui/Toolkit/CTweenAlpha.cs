using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The toolkit's alpha tween that also fades canvas UI: a <see cref="CCanvasGroup"/> (through its
/// <c>FltAlpha</c>) or a canvas graphic on the target comes before the toolkit's own targets.</summary>
public class CTweenAlpha : AlphaTween
{
    public override float Value
    {
        get
        {
            if (TargetObject.Get<CCanvasGroup>() is { ElementGroup: not null } group) return group.FltAlpha;
            if (TargetObject.Get<CanvasGraphic>() is { } graphic) return graphic.Color.A;
            return base.Value;
        }
        set
        {
            if (TargetObject.Get<CCanvasGroup>() is { ElementGroup: not null } group) group.FltAlpha = value;
            else if (TargetObject.Get<CanvasGraphic>() is { } graphic) graphic.Color = graphic.Color.WithAlpha(value);
            else base.Value = value;
        }
    }
}
