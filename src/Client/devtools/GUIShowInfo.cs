using System.Globalization;
using Tavra;

namespace Client.DevTools;

/// <summary>A text label on screen that follows a point of the world, drawn by the immediate-mode GUI.
/// Its size is taken from the screen when it starts and kept after the screen is resized.</summary>
public sealed class GUIShowInfo : Component
{
    public bool IsActive = true;
    public float size_weight_fit = 0.3f;
    public float size_height_fit = 0.1f;
    public float size = 12f;
    public Font? font_const;
    public Vector3 offset;
    public Vector3 _pos;
    public string info = "";

    [NotInTemplate] public Vector3 _pos_screem;
    [NotInTemplate] public Rect rect_lable_info;

    private float _textSize = float.NaN;
    private string _textInfo = "";
    private string _text = "";

    protected override void Start()
    {
        rect_lable_info = new Rect(0, 0, size_weight_fit * Application.ScreenWidth + 1, size_height_fit * Application.ScreenHeight + 1);
    }

    protected override void OnFrame()
    {
        if (!IsActive || Camera.Main is not { } camera) return;
        var s = camera.WorldToScreen(_pos + Transform.Position + offset);
        _pos_screem = s;
        // Screen points count from the lower left, GUI points from the top left.
        rect_lable_info = new Rect(s.X, Application.ScreenHeight - s.Y, rect_lable_info.Width, rect_lable_info.Height);
    }

    protected override void OnGuiPass()
    {
        if (!IsActive) return;
        if (font_const is not null) Gui.Font = font_const;
        Gui.Label(rect_lable_info, LabelText());
    }

    /// <summary>The label's text, "&lt;size=N&gt;info&lt;/size&gt;", remade only when the size or text changed.</summary>
    public string LabelText()
    {
        if (size != _textSize || !ReferenceEquals(info, _textInfo))
        {
            _textSize = size;
            _textInfo = info;
            _text = "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + info + "</size>";
        }
        return _text;
    }
}
