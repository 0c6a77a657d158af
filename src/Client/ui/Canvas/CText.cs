using System.Collections;
using System.Text;
using Client.Resources;
using Client.Update;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's text on the canvas UI. Its font is chosen by name and loaded from the font bundle
/// through the shared source counter, which counts one use for the font the text shows; until a font
/// of its own arrives it shows the built-in system font, uncounted, so early screens (the message box
/// of the start-up) are readable. It reports its preferred size with vertical columns and letter
/// spacing taken into account and runs its own best-fit search, from the largest size down.
/// </summary>
public class CText : CanvasText, IProgressText, Client.Script.IUpdateControl, ISizeChange, IScale, ILoadingGraphic
{
    public const string DefaultFontName = "ui_font_system";
    public const string FontTag = "ui";
    public const int FontLoadLevel = 4;

    /// <summary>The bundle fonts are loaded from; writable by the scripts.</summary>
    public static string FONT_BUNDLE_NAME = "ui_font";

    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    private EVENT_SIZE? _sizeChange;
    public string StrFontName = "";
    private int _intTryTimes;
    private CSourceCounter? _sourceCounter;
    private bool _blLoadingFont;
    public string StrLangKey = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    private bool _blActive = true;
    private bool _blIsVertical;
    private int _intVerticalIsPositive = 1;
    private float _fltCharSpace;
    private bool _blIsGradient;
    private Color _colTopColor = Color.White;
    private Color _colBottomColor = Color.White;

    /// <summary>Lays the text out in columns, top to bottom.</summary>
    public bool BlIsVertical { get => _blIsVertical; set => Set(ref _blIsVertical, value); }

    /// <summary>1: columns run left to right; -1: right to left.</summary>
    public int IntVerticalIsPositive { get => _intVerticalIsPositive; set => Set(ref _intVerticalIsPositive, value); }

    /// <summary>Extra distance between neighbouring characters of a line (or a column).</summary>
    public float FltCharSpace { get => _fltCharSpace; set => Set(ref _fltCharSpace, value); }

    public bool BlIsGradient { get => _blIsGradient; set => Set(ref _blIsGradient, value); }
    public Color ColTopColor { get => _colTopColor; set => Set(ref _colTopColor, value); }
    public Color ColBottomColor { get => _colBottomColor; set => Set(ref _colBottomColor, value); }

    // The one load routine of this text, and the source whose use this text holds (with the counter it
    // was counted in): exactly that use is given back when another font is installed or the text goes.
    private Routine? _loadRoutine;
    private CountedUse _font;

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }

    [NotInTemplate]
    public string text
    {
        get => Text;
        set => Text = value ?? "";
    }

    public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }

    /// <summary>A font load is running.</summary>
    public bool IsLoadingFont => _blLoadingFont;

    /// <summary>The name of the source this text holds one counted use of; null when it holds none.</summary>
    public string? CountedFontName => _font.Name;

    public Vector2 Vec2Size => CanvasControlTools.ScaledSize(RectTransform);

    [NotInTemplate] public float FltWidth { get => RectTransform.Rect.Width; set => CanvasControlTools.SetWidth(RectTransform, value); }
    [NotInTemplate] public float FltHeight { get => RectTransform.Rect.Height; set => CanvasControlTools.SetHeight(RectTransform, value); }
    [NotInTemplate] public float FltAlpha { get => Color.A; set => CanvasControlTools.SetAlpha(this, value); }

    /// <summary>The text shows the font its name asks for.</summary>
    public bool SizeChangeIsFinished() => HasItsFont;

    private bool HasItsFont => FontAsset is { } font && font.Name == StrFontName;

    protected override void Awake()
    {
        base.Awake();
        if (StrFontName.Length == 0 || StrFontName == "Arial") StrFontName = DefaultFontName;
        if (Font is null) FontAsset = BuiltinResources.Load<Tavra.Font>("font/ui_font_system");
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetFont();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopFontLoad();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseFont();
    }

    public void SetText(string? value)
    {
        value ??= "";
        if (Text != value) Text = value;
    }

    /// <summary>Sets the anchor by its name ("UpperLeft" … "LowerRight", with case); an unknown name
    /// throws the parse error and leaves the anchor.</summary>
    public void SetAlignment(string name) => Placement = Enum.Parse<TextPlacement>(name, ignoreCase: false);

    /// <summary>Starts loading the font the name asks for, unless it is shown or already on its way.</summary>
    public void SetFont()
    {
        if (StrFontName.Length == 0 || HasItsFont) return;
        if (!Application.IsPlaying || !Owner.ActiveInTree) return;
        // One load a text: a second request while one runs waits for that one.
        if (_blLoadingFont && _loadRoutine is { IsDone: false }) return;
        _loadRoutine = StartRoutine(LoadFont(StrFontName));
    }

    /// <summary>Switches to another font by name; an inactive or hidden text loads it when shown.</summary>
    public void UpdateFont(string fontName)
    {
        fontName ??= "";
        if (fontName == StrFontName) return;
        StrFontName = fontName;
        if (!IsActiveAndEnabled || !_blActive) return;
        StopFontLoad();
        if (fontName.Length == 0 || HasItsFont) return;
        _loadRoutine = StartRoutine(LoadFont(fontName));
    }

    public void StopLoad()
    {
        if (_blLoadingFont) StopFontLoad();
    }

    private void StopFontLoad()
    {
        StopRoutine(_loadRoutine);
        _loadRoutine = null;
        _blLoadingFont = false;
    }

    private IEnumerator LoadFont(string fontName)
    {
        _intTryTimes = 0;
        _blLoadingFont = true;
        _sourceCounter ??= CModuleManager.getInstance()?.SourceCounter;
        bool asked = false;
        while (KeepWaitingForFont(ref _sourceCounter, fontName, ref _intTryTimes, ref asked)) yield return null;
        if (_sourceCounter is null || !_sourceCounter.CheckSource(fontName))
        {
            EndWithoutFont();
            yield break;
        }
        var source = _sourceCounter.AddCounter(fontName, Owner);
        var previous = _font;
        _font = new CountedUse(fontName, _sourceCounter);
        FontAsset = source as Tavra.Font;
        _blLoadingFont = false;
        _loadRoutine = null;
        // The new font is in place: the one it replaces is no longer shown by this text.
        previous.GiveBack();
        // A text shown while its font was on its way stayed hidden until now.
        if (_blActive) SetScale(true);
    }

    /// <summary>One frame of waiting for a font of the font bundle: asks the counter for it once, and
    /// says false when the wait is over (the font is there, the tries are used up, or the load asked for
    /// ended without it). The counter is looked up while there is none: the modules may come up after
    /// the screen does (the start screen's texts).</summary>
    internal static bool KeepWaitingForFont(ref CSourceCounter? counter, string fontName, ref int tries, ref bool asked)
    {
        if ((counter is not null && counter.CheckSource(fontName)) || tries >= CUITool.TRY_LOAD_TIMES) return false;
        counter ??= CModuleManager.getInstance()?.SourceCounter;
        if (counter is not null && !counter.CheckReadyLoad(fontName))
        {
            // A load that ended without the font will not bring it the next frame either: asking
            // again every frame would only repeat the failure (and its log line) a hundred times.
            if (asked) return false;
            counter.GetAsync(FONT_BUNDLE_NAME, fontName, FontTag, typeof(Tavra.Font), null, 0, null, FontLoadLevel);
            asked = true;
            if (counter.CheckSource(fontName)) return false;
        }
        tries++;
        return true;
    }

    // A load that ends without its font is over all the same: the text keeps the font it shows and,
    // when it was shown meanwhile, gets its scale back; else a hidden text would never show again.
    private void EndWithoutFont()
    {
        _blLoadingFont = false;
        _loadRoutine = null;
        if (_blActive) SetScale(true);
    }

    /// <summary>Gives back the use this text holds and shows no font.</summary>
    public void ReleaseFont()
    {
        CountedUse.Take(ref _font).GiveBack();
        Font = null;
    }

    /// <summary>Logical show or hide: by scale, loading the font first where it must come.</summary>
    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    bool ILoadingGraphic.IsLoading => _blLoadingFont;

    void ILoadingGraphic.ShowPicture() => SetFont();

    bool ILoadingGraphic.SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    /// <summary>The name of the pivot's alignment ("TopLeft", "Center" …).</summary>
    public string GetPivotString() => CanvasControlTools.PivotName(RectTransform);

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        RaiseSizeChange();
    }

    private void RaiseSizeChange() => _sizeChange?.Invoke(RectTransform.Rect);

    // ---- sizes ---------------------------------------------------------------------------------

    public float preferredWidth => PreferredWidth;
    public float preferredHeight => PreferredHeight;

    public override float PreferredWidth
    {
        get
        {
            if (BlIsVertical) return (LineSpacing * (LineCount(GetFinalContent()) - 1) + 1) * FontSize;
            if (FltCharSpace == 0) return base.PreferredWidth;
            float widest = 0;
            foreach (var line in Text.Split('\n'))
            {
                float sum = 0;
                int characters = 0;
                for (int i = 0; i < line.Length;)
                {
                    Rune.DecodeFromUtf16(line.AsSpan(i), out Rune rune, out int used);
                    sum += AdvanceOf(rune.Value, FontSize);
                    characters++;
                    i += used;
                }
                if (characters > 1) sum += FltCharSpace * (characters - 1);
                widest = MathF.Max(widest, sum);
            }
            return widest;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            if (!BlIsVertical) return base.PreferredHeight;
            float tallest = 0;
            foreach (var line in GetFinalContent().Split('\n'))
            {
                int k = CodePoints(line);
                if (k == 0) continue;
                tallest = MathF.Max(tallest, k * FontSize + (k - 1) * FltCharSpace);
            }
            return tallest;
        }
    }

    /// <summary>The text with the column breaks of vertical layout inserted: each line cut into columns
    /// of as many characters as the rectangle's height holds. A height fitted to the content is not fixed,
    /// so the text is then left as it is.</summary>
    public string GetFinalContent()
    {
        if (!BlIsVertical || HeightFollowsContent()) return Text;
        float height = RectTransform.Rect.Height;
        // Built again only when what shapes it changed: meshes ask for it on every rebuild.
        if (ReferenceEquals(_finalOf, Text) && _finalHeight == height && _finalSize == FontSize && _finalSpace == FltCharSpace) return _final;
        int capacity = (int)MathF.Floor(MathF.Max(height - FontSize, 0) / (FltCharSpace + FontSize)) + 1;
        var result = new StringBuilder(Text.Length + 8);
        var lines = Text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            if (l > 0) result.Append('\n');
            // Columns hold characters: a surrogate pair is one character and never cut in two.
            var line = lines[l];
            int characters = 0;
            for (int i = 0; i < line.Length; i++)
            {
                bool secondHalf = i > 0 && char.IsLowSurrogate(line[i]) && char.IsHighSurrogate(line[i - 1]);
                if (!secondHalf)
                {
                    if (characters == capacity) { result.Append('\n'); characters = 0; }
                    characters++;
                }
                result.Append(line[i]);
            }
        }
        _final = result.ToString();
        _finalOf = Text;
        _finalHeight = height;
        _finalSize = FontSize;
        _finalSpace = FltCharSpace;
        return _final;
    }

    private string _final = "";
    private string? _finalOf;
    private float _finalHeight = -1;
    private int _finalSize = -1;
    private float _finalSpace = float.NaN;

    private bool HeightFollowsContent() =>
        Owner.Get<SizeToContent>() is { Enabled: true, Vertical: FitMode.PreferredSize };

    private static int LineCount(string content)
    {
        int n = 1;
        foreach (char c in content)
            if (c == '\n') n++;
        return n;
    }

    private static int CodePoints(string line)
    {
        int k = 0;
        for (int i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1) k++;
        return k;
    }

    // ---- mesh ----------------------------------------------------------------------------------

    private readonly List<Vertex> _lstUIVertex = new();

    /// <summary>The text the last mesh was laid out from: the final content with its column breaks when vertical.</summary>
    public string LaidOutText => BlIsVertical ? GetFinalContent() : Text;

    protected override void BuildMesh(VertexBuilder builder)
    {
        if (Font is null) return;
        if (BlIsVertical) BuildColumns(builder);
        else if (!BestFit) base.BuildMesh(builder);
        else
        {
            bool ignoring = IgnoreAtlasRebuilds;
            IgnoreAtlasRebuilds = true;
            try
            {
                FitLargestSize();
                AddLayoutQuads(builder, CachedLayout);
            }
            finally
            {
                IgnoreAtlasRebuilds = ignoring;
            }
        }
        bool moves = BlIsVertical || FltCharSpace != 0;
        if (!moves && !BlIsGradient) return;
        if (builder.HoldsQuadsOnly)
        {
            // The usual case: the quads are changed where they lie, four vertices each.
            Span<Vertex> quads = builder.WritableVertices;
            if (moves) MoveGlyphs(quads, TextQuads.QuadStride);
            if (BlIsGradient) TextQuads.Gradient(quads, TextQuads.QuadStride, ColTopColor, ColBottomColor);
            return;
        }
        builder.GetTriangleStream(_lstUIVertex);
        if (moves) HandleVertex(builder, _lstUIVertex);
        if (BlIsGradient) ApplyGradient(_lstUIVertex);
        builder.Clear();
        builder.AddTriangleStream(_lstUIVertex);
    }

    // Columns are laid out from the final content on one line each, unwrapped and uncut, so every
    // character has its quad to move.
    private void BuildColumns(VertexBuilder builder)
    {
        bool ignoring = IgnoreAtlasRebuilds;
        IgnoreAtlasRebuilds = true;
        try
        {
            var settings = BuildSettings(RectTransform.Size);
            settings.Wrap = TextWrap.Overflow;
            settings.Cutoff = TextCutoff.Overflow;
            settings.BestFit = false;
            CachedLayout.Generate(GetFinalContent(), settings);
            AddLayoutQuads(builder, CachedLayout);
        }
        finally
        {
            IgnoreAtlasRebuilds = ignoring;
        }
    }

    /// <summary>
    /// Moves the character quads of the stream: into columns when vertical (column i of the final content
    /// at x0 + line spacing × direction × i × font size, each character one font size below the one before),
    /// and by the letter spacing along the line (or down the column), keeping the side the placement names.
    /// </summary>
    public void HandleVertex(VertexBuilder builder, List<Vertex> list) =>
        MoveGlyphs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), TextQuads.StreamStride);

    private void MoveGlyphs(Span<Vertex> vertices, int stride)
    {
        GlyphLayout layout = CachedLayout;
        if (!BlIsVertical)
        {
            TextQuads.SpreadLines(vertices, stride, layout, Text, FltCharSpace, Placement);
            return;
        }
        string content = GetFinalContent();
        int row = (int)Placement / 3, column = (int)Placement % 3;
        float size = FontSize, half = size / 2f;
        Rect rect = RectTransform.Rect;
        Vector2 pivot = RectTransform.Pivot;
        float ax = column * 0.5f, ay = row * 0.5f;
        float preferred = (LineSpacing * (layout.Lines.Count - 1) + 1) * size;
        float x0 = IntVerticalIsPositive * (half + rect.Width * (ax - pivot.X) - preferred * ax);
        float y0 = rect.Height * (1 - pivot.Y) - half - rect.Height * ay;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            TextLineInfo line = layout.Lines[l];
            int count = TextQuads.Places(layout, content, line), m = 0;
            float height = count * size;
            float rowOffset = row switch { 0 => 0, 1 => height / 2f, _ => height };
            float x = x0 + LineSpacing * (IntVerticalIsPositive * l * size);
            for (int i = line.FirstCharacter; i < line.EndCharacter; i++)
            {
                if (!TextQuads.TakesPlace(layout, content, i) || (i + 1) * stride > vertices.Length) continue;
                float step = TextQuads.SpacingOffset(FltCharSpace, m, count, row);
                Vector3 centre = TextQuads.Centre(vertices, stride, i);
                var target = new Vector3(x, rowOffset + y0 - size * m - step, centre.Z);
                TextQuads.MoveQuad(vertices, stride, i, target - centre);
                m++;
            }
        }
    }

    /// <summary>Colours every glyph quad: its upper corners <see cref="ColTopColor"/>, its lower ones <see cref="ColBottomColor"/>.</summary>
    public void ApplyGradient(List<Vertex> list) =>
        TextQuads.Gradient(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), TextQuads.StreamStride, ColTopColor, ColBottomColor);

    /// <summary>Sets the colour of the stream vertex at <paramref name="index"/>.</summary>
    public void ChangeColor(List<Vertex> list, int index, Color color) =>
        TextQuads.ChangeColor(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list), index, color);

    /// <summary>The best fit: from the largest size down, the first at which every character shows;
    /// the smallest size's layout stays when none fits. A text that fits at its largest size costs one layout.</summary>
    private void FitLargestSize()
    {
        var settings = BuildSettings(RectTransform.Size);
        settings.BestFit = false;
        int length = Text.Length;
        for (int size = BestFitMaxSize; size >= BestFitMinSize; size--)
        {
            settings.FontSize = size;
            CachedLayout.Generate(Text, settings);
            if (CachedLayout.VisibleCharacterCount == length) return;
        }
    }

    /// <summary>The font size the last best-fit layout used.</summary>
    public int FittedFontSize => CachedLayout.FontSizeUsed;
}
