using Tavra.Canvas;

namespace Client.UI;

/// <summary>A canvas group of a view, reachable by name; a fully transparent group catches no touches.</summary>
public class CCanvasGroup : CScaleControl
{
    private ElementGroup? group;

    public ElementGroup? ElementGroup => group ??= Get<ElementGroup>();

    public float FltAlpha
    {
        get => ElementGroup?.Alpha ?? 0;
        set
        {
            if (ElementGroup is null) return;
            ElementGroup.Alpha = value;
            ElementGroup.BlocksHits = value != 0;
        }
    }
}
