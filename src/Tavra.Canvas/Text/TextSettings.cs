namespace Tavra.Canvas;

/// <summary>Everything that shapes the layout of a text. Copied with <see cref="Clone"/> to try variants (best-fit sizes).</summary>
public sealed class TextSettings
{
    public ICanvasFont? Font { get; set; }
    public int FontSize { get; set; } = 14;
    public float LineSpacing { get; set; } = 1f;
    public TextPlacement Placement { get; set; } = TextPlacement.UpperLeft;
    public TextWrap Wrap { get; set; } = TextWrap.Wrap;
    public TextCutoff Cutoff { get; set; } = TextCutoff.Truncate;
    public bool RichText { get; set; } = true;

    /// <summary>Also reads the label tags (sprites and links).</summary>
    public bool LabelTags { get; set; }

    public bool BestFit { get; set; }
    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>The colour of the vertices; markup colours replace its red, green and blue and multiply its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The rectangle's size; a zero width lays out without wrapping, a zero height without cutting off.</summary>
    public Vector2 Extents { get; set; }

    /// <summary>The rectangle's pivot: the layout is in the rectangle's local space, the pivot at the origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public TextSettings Clone() => (TextSettings)MemberwiseClone();
}
