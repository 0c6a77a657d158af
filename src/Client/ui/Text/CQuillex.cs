using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's distance-field label: its font comes by name from the font bundle through the source
/// counter (hidden by scale while it loads), and the chat faces from the sprite atlas "face" of the same
/// bundle, shown as the label's sprite sheet (sprite i is the atlas's sprite named i). A face is written
/// [nn] in chat texts; <see cref="MatchFace"/> turns the codes into sprite tags. The label holds one counted
/// use of the font it shows and one of the face atlas it shows: the old one goes back once the new one is
/// in, and both go back when the label goes.
/// </summary>
public class CQuillex : DistanceFieldLabel, ISizeChange, IUpdateControl, IScale, ILoadingGraphic
{
    public const string DefaultFontName = "ui_font_system_sdf";

    /// <summary>The sprite atlas with the faces, shared by all labels; writable by the scripts.</summary>
    public static string FACE_SOURCE_NAME = "face";

    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    public string StrLangKey = "";
    private EVENT_SIZE? _sizeChange;
    public string StrFontName = "";
    private CSourceCounter? _sourceCounter;
    private bool _blLoadingFont;
    private bool _blLoadingSprite;
    private int _intFontTryTimes;
    private bool _blActive = true;
    private Routine? _loadRoutine;

    // The uses this label holds, each with the counter it was taken from.
    private CountedUse _font;
    private CountedUse _face;

    private static readonly ConditionalWeakTable<SpriteAtlas, LabelSpriteSheet> Sheets = new();

    public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }
    public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    /// <summary>The names of the font and the face atlas this label holds a counted use of (null: none).</summary>
    public string? CountedFontName => _font.Name;
    public string? CountedFaceName => _face.Name;

    public bool IsLoadingFont => _blLoadingFont;

    [NotInTemplate]
    public string text
    {
        get => Text;
        set => Text = value ?? "";
    }

    public Vector2 Vec2Size => CanvasControlTools.ScaledSize(RectTransform);

    [NotInTemplate] public float FltWidth { get => RectTransform.Rect.Width; set => CanvasControlTools.SetWidth(RectTransform, value); }
    [NotInTemplate] public float FltHeight { get => RectTransform.Rect.Height; set => CanvasControlTools.SetHeight(RectTransform, value); }
    [NotInTemplate] public float FltAlpha { get => Color.A; set => CanvasControlTools.SetAlpha(this, value); }

    private bool HasItsFont => FontAsset is { } font && font.Name == StrFontName;

    private bool HasItsFaces => Sprites is { } sheet && sheet.Name == FACE_SOURCE_NAME;

    /// <summary>Both the named font and the named face atlas are shown.</summary>
    public bool SizeChangeIsFinished() => HasItsFont && HasItsFaces;

    protected override void Awake()
    {
        base.Awake();
        if (StrFontName.Length == 0 || StrFontName == "ui_font_default") StrFontName = DefaultFontName;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetAsset();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopLoad();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CountedUse.Take(ref _font).GiveBack();
        CountedUse.Take(ref _face).GiveBack();
    }

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        _sizeChange?.Invoke(RectTransform.Rect);
    }

    /// <summary>Asks for the font and the face atlas the names ask for, unless they are shown.</summary>
    public void SetAsset()
    {
        if (!Application.IsPlaying) return;
        if (StrFontName.Length > 0 && !HasItsFont && !(_blLoadingFont && _loadRoutine is { IsDone: false }))
            _loadRoutine = StartRoutine(LoadFont(StrFontName));
        if (FACE_SOURCE_NAME.Length > 0 && !HasItsFaces) LoadFaces();
    }

    /// <summary>Switches to another font by name; a hidden or inactive label loads it when shown.</summary>
    public void UpdateFont(string name)
    {
        name ??= "";
        if (name == StrFontName) return;
        StrFontName = name;
        if (!IsActiveAndEnabled || !_blActive) return;
        StopLoad();
        if (name.Length > 0) _loadRoutine = StartRoutine(LoadFont(name));
    }

    /// <summary>Names another face atlas for every label; this one shows it at once when it is shown.</summary>
    public void UpdateSprite(string name)
    {
        name ??= "";
        if (name != FACE_SOURCE_NAME) FACE_SOURCE_NAME = name;
        if (_blActive && IsActiveAndEnabled && name.Length > 0 && !HasItsFaces) LoadFaces();
    }

    public void StopLoad()
    {
        if (!_blLoadingFont && !_blLoadingSprite) return;
        StopRoutine(_loadRoutine);
        _loadRoutine = null;
        _blLoadingFont = false;
        _blLoadingSprite = false;
    }

    /// <summary>Turns every face code [nn] (two digits in square brackets) into the sprite tag &lt;sprite=nn&gt;.</summary>
    public static string MatchFace(string msg)
    {
        msg ??= "";
        int at = NextFace(msg, 0);
        if (at < 0) return msg;
        var result = new StringBuilder(msg.Length + 16);
        int from = 0;
        for (; at >= 0; at = NextFace(msg, from))
        {
            result.Append(msg, from, at - from).Append("<sprite=").Append(msg[at + 1]).Append(msg[at + 2]).Append('>');
            from = at + 4;
        }
        return result.Append(msg, from, msg.Length - from).ToString();
    }

    private static int NextFace(string msg, int from)
    {
        for (int i = msg.IndexOf('[', from); i >= 0 && i + 3 < msg.Length; i = msg.IndexOf('[', i + 1))
            if (char.IsAsciiDigit(msg[i + 1]) && char.IsAsciiDigit(msg[i + 2]) && msg[i + 3] == ']') return i;
        return -1;
    }

    private IEnumerator LoadFont(string fontName)
    {
        _blLoadingFont = true;
        SetScale(false);
        _intFontTryTimes = 0;
        _sourceCounter ??= CModuleManager.getInstance()?.SourceCounter;
        bool asked = false;
        while (CText.KeepWaitingForFont(ref _sourceCounter, fontName, ref _intFontTryTimes, ref asked)) yield return null;
        if (_sourceCounter is null || !_sourceCounter.CheckSource(fontName)) yield break;
        var source = _sourceCounter.AddCounter(fontName, Owner);
        var previous = _font;
        _font = new CountedUse(fontName, _sourceCounter);
        FontAsset = source as Tavra.Font;
        _blLoadingFont = false;
        _loadRoutine = null;
        previous.GiveBack();
        if (_blActive) SetScale(true);
    }

    private void LoadFaces()
    {
        _sourceCounter ??= CModuleManager.getInstance()?.SourceCounter;
        if (_sourceCounter is null) return;
        string name = FACE_SOURCE_NAME;
        var source = _sourceCounter.GetSync(CText.FONT_BUNDLE_NAME, name, CText.FontTag);
        if (source is null) return;
        var previous = _face;
        _face = new CountedUse(name, _sourceCounter);
        Sprites = source is SpriteAtlas atlas ? SheetOf(atlas, name) : null;
        previous.GiveBack();
    }

    /// <summary>The sheet of a face atlas: the sprites whose names are numbers, by number.</summary>
    public static LabelSpriteSheet SheetOf(SpriteAtlas atlas, string name) => Sheets.GetValue(atlas, a =>
    {
        var sheet = new LabelSpriteSheet(name);
        foreach (var sprite in a.Sprites)
            if (int.TryParse(sprite.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                sheet.Set(index, sprite);
        return sheet;
    });

    /// <summary>Logical show or hide: by scale, loading what must come first.</summary>
    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    bool ILoadingGraphic.IsLoading => _blLoadingFont;

    void ILoadingGraphic.ShowPicture() => SetAsset();

    bool ILoadingGraphic.SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public void SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void HandleChangeScale() => Transform.LocalScale = Vec3OriginScale;

    public string GetPivotString() => CanvasControlTools.PivotName(RectTransform);
}
