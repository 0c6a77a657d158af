using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The toolkit's label as views use it: alignment by name, a leading line space, and what
/// every client toolkit widget offers (screen fit, depth by group, pivot by name, touch point, fade).</summary>
public class CUILabel : WidgetLabel, IUpdateControl
{
    public WidgetFixScreenType fixScreenType;
    public int fixSizeOffset;
    public int depthType;
    public int baseDepth;
    public int atlasIndex;

    private readonly CWidgetFade _fade = new();

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    /// <summary>Sets the alignment by name (Automatic, Left, Center, Right, Justified); another name is refused.</summary>
    public void setAlignment(string value)
    {
        if (!Enum.TryParse(value, false, out LabelAlignment alignment) || !Enum.IsDefined(alignment) || int.TryParse(value, out _))
            throw new ArgumentException("not a text alignment: " + value, nameof(value));
        Alignment = alignment;
    }

    /// <summary>Puts the text in front of a label that shows any, and lays it out at once.</summary>
    public void addLineSpace(string str)
    {
        if (string.IsNullOrEmpty(Text)) return;
        Text = (str ?? "") + Text;
        MarkLayoutChanged();
        Process();
        if (AutoResizeCollider) ResizeCollider();
    }

    public void updateDepth(int index) => Depth = CWidgetTools.DepthOf(depthType, index, baseDepth);

    protected override void OnCreated() => CWidgetTools.FitToScreen(this, fixScreenType, fixSizeOffset);

    protected override void OnFrame() => _fade.Step(this);

    public void SmoothAlpha(float source, float target, float duration, bool ingoreTS) => _fade.Start(this, source, target, duration, ingoreTS);
    public void setPivot(string value) => CWidgetTools.SetPivot(this, value);
    public string GetRawPivotString() => Pivot.ToString();
    public float getShowHeight() => ShownHeight;
    public float getShowWidth() => ShownWidth;
    public Vector2 GetTouchPoint() => CWidgetTools.GetTouchPoint(this);
}
