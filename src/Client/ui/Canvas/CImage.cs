using System.Collections;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's image on the canvas UI. It is given a sprite name ("item_icon-30001"), loads the atlas
/// of the name's key ("ui_atl_item_icon" in the bundle "ui_item_icon") in the background through the
/// source counter, and holds exactly one count on the atlas it shows, given back when it moves to
/// another atlas or goes. A name missing from its atlas shows the default icon. Hidden is a zero scale.
/// </summary>
public class CImage : CanvasImage, IUpdateControl, ISizeChange, IScale, ILoadingGraphic
{
    /// <summary>The sprite shown when a name is missing from its atlas.</summary>
    public const string DefaultIcon = "item_icon-30001";

    /// <summary>What comes before an atlas key to name its canvas atlas.</summary>
    public static string ATLAS_PRE_NAME = "ui_atl_";

    public FixScreenType FixScreenType;
    public string StrSpriteName = "";
    public string StrAtlasName = "";

    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    [TemplateField] private bool _blActive = true;
    [TemplateField] private bool _blAutoFitSize;

    private EVENT_SIZE? _sizeChange;
    private bool _blLoadingImage;
    private int _intTryTimes;
    private CSpriteData? _spriteData;
    // The name the held atlas was counted under: the one count this image gives back.
    private string? _strHeldAtlasName;
    private CSourceCounter? _sourceCounter;
    private Routine? _loadRoutine;

    [NotInTemplate] public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }
    [NotInTemplate] public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    /// <summary>Sizes the image to its sprite's own size; setting it true does so at once.</summary>
    [NotInTemplate]
    public bool BlAutoFitSize
    {
        get => _blAutoFitSize;
        set
        {
            _blAutoFitSize = value;
            if (value) SetNativeSize();
        }
    }

    /// <summary>The logical visibility <see cref="SetActive"/> sets.</summary>
    public bool BlActive => _blActive;

    /// <summary>True while the atlas is being waited for.</summary>
    public bool BlLoadingImage => _blLoadingImage;

    /// <summary>The atlas the image holds its count on; null when none.</summary>
    public CSpriteData? SpriteData => _spriteData;

    [NotInTemplate] public float FltWidth { get => RectTransform.Rect.Width; set => CanvasControlTools.SetWidth(RectTransform, value); }
    [NotInTemplate] public float FltHeight { get => RectTransform.Rect.Height; set => CanvasControlTools.SetHeight(RectTransform, value); }
    [NotInTemplate] public float FltAlpha { get => Color.A; set => CanvasControlTools.SetAlpha(this, value); }
    public Vector2 Vec2Size => CanvasControlTools.ScaledSize(RectTransform);

    // ---- names -----------------------------------------------------------------------------------

    /// <summary>The atlas key of a sprite name: the text before its first '-', the whole name without one.</summary>
    public static string GetAtlasKey(string spriteName)
    {
        int dash = spriteName.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? spriteName : spriteName[..dash];
    }

    /// <summary>The canvas atlas of a sprite name ("item_icon-30001" → "ui_atl_item_icon"); empty for an empty name.</summary>
    public static string GetAtlasName(string spriteName) =>
        string.IsNullOrEmpty(spriteName) ? "" : ATLAS_PRE_NAME + GetAtlasKey(spriteName);

    // The atlas of a name, the held string when its key is the same (a flip-book changes names every step).
    private string AtlasNameFor(string spriteName)
    {
        int dash = spriteName.IndexOf('-', StringComparison.Ordinal);
        var key = dash < 0 ? spriteName.AsSpan() : spriteName.AsSpan(0, dash);
        string held = StrAtlasName ?? "";
        if (key.Length > 0 && held.Length == ATLAS_PRE_NAME.Length + key.Length && held.StartsWith(ATLAS_PRE_NAME, StringComparison.Ordinal)
            && held.AsSpan(ATLAS_PRE_NAME.Length).SequenceEqual(key)) return held;
        return GetAtlasName(spriteName);
    }

    /// <summary>The bundle of a canvas atlas: its name with every "_atl" taken out ("ui_atl_item_icon" → "ui_item_icon").</summary>
    public static string GetAtlasBundleName(string atlasName) => atlasName.Replace("_atl", "", StringComparison.Ordinal);

    // ---- lifecycle -------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        CanvasControlTools.UseUIMaterial(this);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A load stopped with the object, or given up, ends its waiting state here.
        if (_loadRoutine is null || _loadRoutine.IsDone) _blLoadingImage = false;
        ShowImage();
    }

    protected override void OnDestroyed()
    {
        _sourceCounter = CModuleManager.getInstance()?.SourceCounter;
        ReleaseAtlas(hide: false);
        base.OnDestroyed();
    }

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        RaiseSizeChange();
    }

    private CSourceCounter? Counter => _sourceCounter ??= CModuleManager.getInstance()?.SourceCounter;

    // ---- showing a sprite by name ------------------------------------------------------------------

    /// <summary>Shows the named sprite, loading its atlas when the image does not hold it. An empty name
    /// hides the image; the next name shows it again.</summary>
    public void SetSpriteName(string name)
    {
        name ??= "";
        if (name == StrSpriteName) return;
        StrSpriteName = name;
        if (name.Length == 0)
        {
            SetActive(false);
            _blActive = true;
            return;
        }
        // Named now, so an image given its first name while inactive loads it when it is enabled.
        StrAtlasName = AtlasNameFor(name);
        if (IsActiveAndEnabled) UpdateImage();
    }

    bool ILoadingGraphic.IsLoading => _blLoadingImage;

    void ILoadingGraphic.ShowPicture() => ShowImage();

    private void ShowImage()
    {
        if (!_blActive || StrAtlasName.Length == 0 || StrSpriteName.Length == 0 || !Application.IsPlaying) return;
        if (Sprite is not null && Sprite.Name == StrSpriteName) return;
        UpdateImage();
    }

    private void UpdateImage()
    {
        if (!_blActive) return;
        StrAtlasName = AtlasNameFor(StrSpriteName);
        if (_spriteData is not null && _strHeldAtlasName == StrAtlasName)
        {
            UpdateShowImage(StrSpriteName, _spriteData);
            return;
        }
        if (_strHeldAtlasName is not null) ReleaseAtlas();
        StopLoad();
        if (!IsActiveAndEnabled) return;
        _loadRoutine = StartRoutine(LoadAtlas(StrAtlasName, StrSpriteName));
    }

    private IEnumerator LoadAtlas(string atlasName, string spriteName)
    {
        _blLoadingImage = true;
        SetScale(false);
        _intTryTimes = 0;
        var counter = Counter;
        if (counter is null) yield break;
        string bundleName = GetAtlasBundleName(atlasName);
        while (CanvasControlTools.KeepWaitingForSource(counter, bundleName, atlasName, "ui", null, ref _intTryTimes)) yield return null;
        if (!counter.CheckSource(atlasName)) yield break;
        var asset = counter.AddCounter(atlasName, (SceneObject?)null);
        var data = asset switch
        {
            SceneObject holder => holder.Get<CSpriteData>(),
            CSpriteData table => table,
            _ => null,
        };
        _blLoadingImage = false;
        _loadRoutine = null;
        if (data is null)
        {
            // An asset without a sprite table shows nothing; its count goes back at once rather than never.
            counter.DelCounter(atlasName);
            yield break;
        }
        _spriteData = data;
        _strHeldAtlasName = atlasName;
        UpdateShowImage(spriteName, data);
    }

    private void UpdateShowImage(string name, CSpriteData atlas)
    {
        Sprite = atlas.GetSprite(name);
        if (Sprite is null)
        {
            SetSpriteName(DefaultIcon);
            return;
        }
        SetScale(true);
        CheckFixSize();
    }

    /// <summary>Gives the held atlas's count back, clears the sprite and hides the image.</summary>
    public void ReleaseAtlas() => ReleaseAtlas(hide: true);

    private void ReleaseAtlas(bool hide)
    {
        if (_strHeldAtlasName is null) return;
        Counter?.DelCounter(_strHeldAtlasName);
        _strHeldAtlasName = null;
        _spriteData = null;
        Sprite = null;
        if (hide) SetScale(false);
    }

    /// <summary>Stops a background load of the atlas.</summary>
    public void StopLoad()
    {
        if (_loadRoutine is not null) StopRoutine(_loadRoutine);
        _loadRoutine = null;
        _blLoadingImage = false;
    }

    /// <summary>Adopts the sprite placed on the image beforehand as its sprite name; with
    /// <paramref name="releaseAtlas"/> the picture is let go, so the next enabling loads it by name.</summary>
    public void SaveDefaultSprite(bool releaseAtlas)
    {
        if (Sprite is not null) StrSpriteName = Sprite.Name;
        StrAtlasName = GetAtlasName(StrSpriteName);
        if (!releaseAtlas) return;
        ReleaseAtlas();
        Sprite = null;
    }

    // ---- showing and hiding ---------------------------------------------------------------------------

    /// <summary>Shows or hides the image logically: hidden stops a load and scales to zero; shown
    /// activates the object or loads what is missing, and a load under way shows it when it ends.</summary>
    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    /// <summary>Hides by zero scale or shows the original scale again; raises <see cref="SizeChange"/> when the scale changed.</summary>
    public bool SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void HandleChangeScale() => Transform.LocalScale = Sprite is null ? Vector3.Zero : Vec3OriginScale;

    // ---- size ------------------------------------------------------------------------------------

    /// <summary>The sprite's own size when <see cref="BlAutoFitSize"/> is set, then the fit to the main canvas.</summary>
    public void CheckFixSize()
    {
        if (_blAutoFitSize) SetNativeSize();
        if (FixScreenType == FixScreenType.None || Sprite is null) return;
        CUITool.CheckFixSize(RectTransform, FixScreenType, RectTransform.Rect.Width, RectTransform.Rect.Height);
    }

    public void ResetSizeToImage()
    {
        if (_blAutoFitSize) SetNativeSize();
    }

    public void SetLocalEulerAngles(float x, float y, float z) => Transform.LocalEulerAngles = new Vector3(x, y, z);

    public string GetPivotString() => CanvasControlTools.PivotName(RectTransform);

    public bool SizeChangeIsFinished() => Sprite is not null && Sprite.Name == StrSpriteName;

    private void RaiseSizeChange() => _sizeChange?.Invoke(RectTransform.Rect);
}
