using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>The toolkit's label as views use it: alignment by name, a leading line space, and what
/// every client toolkit widget offers (screen fit, depth by group, pivot by name, touch point, fade).
/// A <see cref="LabelType.MixedText"/> label with an image label shows chat faces ("#nn"): it keeps room
/// for each face where it stands, and its image label (<see cref="LabelType.MixedImage"/>) draws each face's
/// glyph centred on that room, switching to the face's next frame every
/// <see cref="CFaceManager.faceChangeFrame"/> engine frames.</summary>
public class CUILabel : WidgetLabel, IUpdateControl, ILabelLayoutHook
{
    public WidgetFixScreenType fixScreenType;
    public int fixSizeOffset;
    public int depthType;
    public int baseDepth;
    public int atlasIndex;

    private readonly CWidgetFade _fade = new();

    /// <summary>The label's bitmap font in its atlas, and the atlas (and bundle) that carries it; no atlas: the system font.</summary>
    public string m_strUIFontName = "";
    public string m_strUIAtlasName = "";
    /// <summary>The label's dynamic font, kept for information.</summary>
    public string m_strFontName = "";
    [NotInTemplate] public int _nowTimes;
    [NotInTemplate] public float _durationTime;
    [NotInTemplate] public string _counterSourceName = "";

    public LabelType labelType;
    public CUILabel? m_lblImage;
    [NotInTemplate] public List<string> lstFace = new();
    [NotInTemplate] public int frame;
    [NotInTemplate] public bool isChange;
    /// <summary>On an image label: the pen of each glyph, in its own layout's space.</summary>
    [NotInTemplate] public List<Vector2> lstImgPos = new();
    [NotInTemplate] public int lineCount;

    // On a text label: the face number of each placeholder, and where each placeholder starts in the text.
    private List<int> _faceIds = new();
    private readonly List<int> _placeholders = new();
    private float _faceWidth = DefaultFaceWidth;
    private const float DefaultFaceWidth = 32;

    /// <summary>The text setter: on a text label with an image label, the faces become room in the text and
    /// their frames go to the image label.</summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            value ??= "";
            if (value == base.Text) return;
            if (labelType == LabelType.MixedText && m_lblImage.IsAlive())
            {
                var image = m_lblImage!;
                image.labelType = LabelType.MixedImage;
                var data = CFaceManager.getInstance().getFaceData(value, CFaceManager.oneFaceLen);
                image.lstFace = data.lstFace;
                image.frame = 0;
                image.Height = image.FontSize;
                // The first frame shows at once, not at the next switch.
                image.Text = data.lstFace.Count > 0 ? data.lstFace[0] : "";
                _faceIds = data.lstFaceId;
                value = data.strMsg;
                // The placeholder form is stored: the same text again is laid out again.
                if (value == base.Text)
                {
                    MarkLayoutChanged();
                    Process();
                }
            }
            base.Text = value;
        }
    }

    void ILabelLayoutHook.BeginLayout(LabelLayout layout)
    {
        _placeholders.Clear();
        _faceWidth = labelType == LabelType.MixedText && m_lblImage.IsAlive() ? m_lblImage!.FontSize : DefaultFaceWidth;
    }

    int ILabelLayoutHook.AtCharacter(LabelLayout layout, string text, int index)
    {
        if (labelType != LabelType.MixedText || !m_lblImage.IsAlive()) return 0;
        if (!text.AsSpan(index).StartsWith(CFaceManager.Placeholder, StringComparison.Ordinal)) return 0;
        if (!layout.FitsOnLine(_faceWidth) && !layout.BreakLine()) return text.Length - index;
        _placeholders.Add(index);
        layout.PlaceBlank(index, _faceWidth);
        return CFaceManager.Placeholder.Length;
    }

    Vector2 ILabelLayoutHook.PenForGlyph(LabelLayout layout, int index, Vector2 pen)
    {
        if (labelType != LabelType.MixedImage || index >= lstImgPos.Count) return pen;
        // The glyph's cell centred on the room its face has in the text label.
        Vector2 centre = lstImgPos[index];
        float advance = Font is { } font && index < Text.Length && font.TryGetGlyph(Text[index], out WidgetGlyph g) ? g.Advance * layout.Scale : layout.LineHeight;
        return new Vector2(centre.X - advance / 2, centre.Y + layout.LineHeight / 2);
    }

    void ILabelLayoutHook.EndLayout(LabelLayout layout)
    {
        if (labelType != LabelType.MixedText || !m_lblImage.IsAlive()) return;
        lineCount = layout.LineCount;
        isChange = true;
    }

    /// <summary>On an image label: the frame glyph strings of the faces of <paramref name="strIds"/>.</summary>
    public void setFaceText(string strIds)
    {
        if (labelType != LabelType.MixedImage) return;
        lstFace = CFaceManager.getInstance().getFaceData(strIds, CFaceManager.oneFaceLen).lstFace;
    }

    // Lays the image label over this one: its top left on this label's, each face glyph's centre on the
    // centre of its room here (a face 00 has room but no glyph, so it has no place in the image label).
    private void AlignImage()
    {
        var image = m_lblImage!;
        Process();
        Rect rect = LocalRect;
        Vector2 origin = LayoutOrigin;
        image.lstImgPos.Clear();
        int k = 0;
        foreach (PlacedGlyph glyph in Layout.Glyphs)
        {
            if (k >= _placeholders.Count || glyph.CharIndex != _placeholders[k]) continue;
            int id = k < _faceIds.Count ? _faceIds[k] : 0;
            k++;
            if (id == 0) continue;
            Rect cell = glyph.Cell;
            image.lstImgPos.Add(new Vector2(origin.X + cell.Center.X - rect.XMin, origin.Y + cell.Center.Y - rect.YMax));
        }
        image.Pivot = WidgetPivot.TopLeft;
        image.Alignment = LabelAlignment.Left;
        image.Overflow = LabelOverflow.ResizeFreely;
        var corner = new Vector3(rect.XMin, rect.YMax, 0);
        image.Transform.LocalPosition = image.Transform.Parent == Transform
            ? corner
            : Transform.LocalPosition + new Vector3(corner.X * Transform.LocalScale.X, corner.Y * Transform.LocalScale.Y, 0);
        image.MarkLayoutChanged();
        image.Process();
        isChange = false;
    }

    private void StepFaces()
    {
        if (labelType == LabelType.MixedImage && lstFace.Count > 0)
        {
            // A rate of 0 or less switches nothing (it would divide by zero).
            int rate = CFaceManager.faceChangeFrame;
            if (rate > 0 && Time.FrameCount % rate == 0)
            {
                frame++;
                Text = lstFace[frame % lstFace.Count];
            }
        }
        else if (labelType == LabelType.MixedText && m_lblImage.IsAlive())
        {
            // Laid out now (not only when drawn), so the image label follows in the same frame.
            Process();
            if (isChange) AlignImage();
        }
    }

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

    protected override void OnCreated()
    {
        CWidgetTools.FitToScreen(this, fixScreenType, fixSizeOffset);
        LayoutHook ??= this;
        if (Application.IsPlaying && (Font is null || m_strUIAtlasName.Length > 0)) getFont();
    }

    protected override void OnFrame()
    {
        _fade.Step(this);
        StepFaces();
        // An atlas still on its way is asked for again like a toolkit sprite's (CUISprite's shared tries and interval).
        if (_counterSourceName.Length > 0 || m_strUIAtlasName.Length == 0 || _nowTimes > CUISprite.tryTimes) return;
        _durationTime += Time.UnscaledDelta;
        if (_durationTime < CUISprite.updateCheckTime) return;
        _durationTime = 0;
        _nowTimes++;
        getFont();
    }

    protected override void OnDestroyed()
    {
        ReleaseAtlas();
        base.OnDestroyed();
    }

    /// <summary>Binds the font its names ask for: the system font without an atlas name, else the named font of
    /// the atlas (counted once while it is shown; an atlas without that font is given back at once).</summary>
    public void getFont()
    {
        if (m_strUIAtlasName.Length == 0)
        {
            if (CFontManager.getInstance().getSystemFont() is { } system) Font = CFontManager.GlyphFont(system);
            return;
        }
        ReleaseAtlas();
        object? found = null;
        CAssetDataManager.getInstance().getStaticCounterSource(ref found, m_strUIAtlasName, "", CounterType.STATIC_COUNTER,
            typeof(SceneObject), typeof(WidgetAtlas), 4, true, true, true, BundleDataType.SINGLE);
        if (found is not WidgetAtlas atlas) return;
        if (CFontManager.getAtlasFont(atlas, m_strUIFontName) is { } font)
        {
            Font = font;
            _counterSourceName = m_strUIAtlasName;
        }
        else CAssetDataManager.getInstance().delSourceCounter(m_strUIAtlasName, "");
    }

    /// <summary>Before a template is saved: the font's names are recorded and the font let go (fonts travel in their own bundles).</summary>
    public void saveFont()
    {
        if (Font is DynamicFont dynamic) m_strFontName = dynamic.Name;
        else if (Font is { } bitmap) m_strUIFontName = bitmap.Name;
        Font = null;
    }

    private void ReleaseAtlas()
    {
        if (_counterSourceName.Length > 0) CAssetDataManager.getInstance().delSourceCounter(_counterSourceName, "");
        _counterSourceName = "";
    }

    public void SmoothAlpha(float source, float target, float duration, bool ingoreTS) => _fade.Start(this, source, target, duration, ingoreTS);
    public void setPivot(string value) => CWidgetTools.SetPivot(this, value);
    public string GetRawPivotString() => Pivot.ToString();
    public float getShowHeight() => ShownHeight;
    public float getShowWidth() => ShownWidth;
    public Vector2 GetTouchPoint() => CWidgetTools.GetTouchPoint(this);
}
