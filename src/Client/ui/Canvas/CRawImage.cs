using System.Collections;
using System.Globalization;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Canvas;

namespace Client.UI;

/// <summary>
/// The game's raw image on the canvas UI: a whole texture, from a texture bundle by bundle and texture
/// name (at once or in the background, one count at the source counter while shown) or from a picture
/// file of the streaming folder (the image's own, never counted). The image remembers whether the
/// texture it shows is counted and under which name, and gives back exactly that count whenever the
/// texture is replaced or the image goes.
/// </summary>
public class CRawImage : TextureImage, IUpdateControl, ISizeChange, IScale, ILoadingGraphic
{
    public FixScreenType FixScreenType;
    public string StrAssetFileName = "";
    public string StrTextureName = "";
    public string StrLoadTextureName = "";
    public bool BlAsynLoad = true;

    /// <summary>Kept for the scripts; no behaviour.</summary>
    public string StrMaterialName = "";

    [TemplateField] private string _strRefreshEvent = "";
    [TemplateField] private string _strClassName = "";
    [TemplateField] private Vector3 _vec3OriginScale = Vector3.One;
    [TemplateField] private bool _blActive = true;
    [TemplateField] private bool _blAutoFitSize;

    private EVENT_SIZE? _sizeChange;
    private bool _blLoadingTexture;
    private int _intTryTimes;
    private Rect _rect = new(0, 0, 1, 1);
    private CSourceCounter? _sourceCounter;
    private Routine? _loadRoutine;
    // What the shown texture was installed as, and the counter entry it holds a count on (null: not counted).
    private string? _strShownName;
    private string? _strCountedName;

    [NotInTemplate] public string refreshEvent { get => _strRefreshEvent; set => _strRefreshEvent = value ?? ""; }
    [NotInTemplate] public string className { get => _strClassName; set => _strClassName = value ?? ""; }
    [NotInTemplate] public Vector3 Vec3OriginScale { get => _vec3OriginScale; set => _vec3OriginScale = value; }
    [NotInTemplate] public EVENT_SIZE? SizeChange { get => _sizeChange; set => _sizeChange = value; }

    /// <summary>Sizes the image from the package's size table; setting it true does so at once.</summary>
    [NotInTemplate]
    public bool BlAutoFitSize
    {
        get => _blAutoFitSize;
        set
        {
            _blAutoFitSize = value;
            if (value) ResetSizeToRawImage();
        }
    }

    public bool BlActive => _blActive;

    public bool BlLoadingTexture => _blLoadingTexture;

    /// <summary>The counter entry the shown texture holds a count on; null when it holds none.</summary>
    public string? CountedTextureName => _strCountedName;

    [NotInTemplate] public float FltWidth { get => RectTransform.Rect.Width; set => CanvasControlTools.SetWidth(RectTransform, value); }
    [NotInTemplate] public float FltHeight { get => RectTransform.Rect.Height; set => CanvasControlTools.SetHeight(RectTransform, value); }
    [NotInTemplate] public float FltAlpha { get => Color.A; set => CanvasControlTools.SetAlpha(this, value); }
    public Vector2 Vec2Size => CanvasControlTools.ScaledSize(RectTransform);

    private CSourceCounter? Counter => _sourceCounter ??= CModuleManager.getInstance()?.SourceCounter;

    // ---- lifecycle -------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        CanvasControlTools.UseUIMaterial(this);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_loadRoutine is null || _loadRoutine.IsDone) _blLoadingTexture = false;
        ShowTexture();
    }

    protected override void OnDestroyed()
    {
        _sourceCounter = CModuleManager.getInstance()?.SourceCounter;
        GiveBackCount();
        base.OnDestroyed();
    }

    public override void OnRectDimensionsChanged()
    {
        base.OnRectDimensionsChanged();
        RaiseSizeChange();
    }

    // ---- showing ---------------------------------------------------------------------------------

    bool ILoadingGraphic.IsLoading => _blLoadingTexture;

    void ILoadingGraphic.ShowPicture() => ShowTexture();

    private void ShowTexture()
    {
        if (!_blActive || !Application.IsPlaying) return;
        if (Texture is not null && (_strShownName == PathName(StrLoadTextureName) || _strShownName == StrTextureName)) return;
        if (StrLoadTextureName.Length > 0) StartLoad(LoadFromPath(StrLoadTextureName));
        else if (StrAssetFileName.Length > 0 && StrTextureName.Length > 0)
        {
            if (BlAsynLoad) StartLoad(LoadFromBundle(StrAssetFileName, StrTextureName));
            else LoadFromBundleNow();
        }
    }

    /// <summary>Shows a texture of a texture bundle, loaded in the background.</summary>
    public void UpdateTexture(string strAssetFileName, string strTextureName)
    {
        if (strAssetFileName == StrAssetFileName && strTextureName == StrTextureName) return;
        BlAsynLoad = true;
        StrAssetFileName = strAssetFileName ?? "";
        StrTextureName = strTextureName ?? "";
        if (!IsActiveAndEnabled || !_blActive) return;
        ReleaseShownTexture();
        StopLoad();
        StartLoad(LoadFromBundle(StrAssetFileName, StrTextureName));
    }

    /// <summary>Shows a texture of a texture bundle, loaded at once.</summary>
    public void UpdateTextureSync(string strAssetFileName, string strTextureName)
    {
        StopLoad();
        if (Texture is not null && _strShownName == strTextureName && StrAssetFileName == strAssetFileName) return;
        BlAsynLoad = false;
        StrAssetFileName = strAssetFileName ?? "";
        StrTextureName = strTextureName ?? "";
        if (!_blActive) return;
        ReleaseShownTexture();
        LoadFromBundleNow();
    }

    /// <summary>Shows a picture file of the streaming folder (a path relative to it).</summary>
    public void IOLoadTexture(string path)
    {
        if (!IsActiveAndEnabled || !_blActive) return;
        ReleaseShownTexture();
        StopLoad();
        StartLoad(LoadFromPath(path ?? ""));
    }

    private void StartLoad(IEnumerator load)
    {
        if (!IsActiveAndEnabled) return;
        _loadRoutine = StartRoutine(load);
    }

    private void LoadFromBundleNow()
    {
        var counter = Counter;
        if (counter is null) return;
        // A synchronous get counts the use; a source that is no texture gives that count back.
        var asset = counter.GetSync(StrAssetFileName, StrTextureName, "tex");
        if (asset is Texture texture) Install(texture, StrTextureName, StrTextureName);
        else if (asset is not null) counter.DelCounter(StrTextureName);
        FinishLoad();
    }

    private IEnumerator LoadFromBundle(string bundleName, string textureName)
    {
        SetScale(false);
        _blLoadingTexture = true;
        _intTryTimes = 0;
        var counter = Counter;
        if (counter is null) yield break;
        while (CanvasControlTools.KeepWaitingForSource(counter, bundleName, textureName, "tex", typeof(Texture2D), ref _intTryTimes)) yield return null;
        if (!counter.CheckSource(textureName)) yield break;
        var asset = counter.AddCounter(textureName, (SceneObject?)null);
        if (asset is Texture texture) Install(texture, textureName, textureName);
        else counter.DelCounter(textureName);
        FinishLoad();
    }

    private IEnumerator LoadFromPath(string path)
    {
        _blLoadingTexture = true;
        SetScale(false);
        if (!StaysInStreamingFolder(path))
        {
            DebugConsole.LogError("CRawImage refused a texture path that leaves the streaming folder: " + path);
            _blLoadingTexture = false;
            yield break;
        }
        using var request = WebFetch.Get(GlobalPath.PATH_STREAMINGASSETS + "/" + path);
        yield return request;
        if (string.IsNullOrEmpty(request.Error) && request.Texture is { } texture)
        {
            texture.Name = PathName(path);
            Install(texture, null, texture.Name);
        }
        FinishLoad();
    }

    // A path from the scripts names a file inside the streaming folder: no root, no scheme, no "..".
    internal static bool StaysInStreamingFolder(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains(':', StringComparison.Ordinal)
        && !path.Split('/', '\\').Contains("..");

    /// <summary>A path up to its first '.': the name a picture file's texture is shown under.</summary>
    private static string PathName(string path)
    {
        int dot = path.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? path : path[..dot];
    }

    // Puts a texture up, giving back the count the texture before it held (after the new one is taken,
    // so an entry shared by both never drops to zero on the way).
    private void Install(Texture texture, string? countedName, string shownName)
    {
        var previous = _strCountedName;
        _strCountedName = countedName;
        _strShownName = shownName;
        Texture = texture;
        if (previous is not null) Counter?.DelCounter(previous);
    }

    private void FinishLoad()
    {
        _loadRoutine = null;
        _blLoadingTexture = false;
        if (Texture is null) return;
        SetScale(true);
        CheckFixSize();
    }

    /// <summary>Lets go of a counted texture: its count goes back, the image shows nothing and hides.</summary>
    private void ReleaseShownTexture()
    {
        if (_strCountedName is null || Texture is null) return;
        GiveBackCount();
        Texture = null;
        _strShownName = null;
        SetScale(false);
    }

    private void GiveBackCount()
    {
        if (_strCountedName is null) return;
        Counter?.DelCounter(_strCountedName);
        _strCountedName = null;
    }

    /// <summary>Stops a load under way.</summary>
    public void StopLoad()
    {
        if (_loadRoutine is not null) StopRoutine(_loadRoutine);
        _loadRoutine = null;
        _blLoadingTexture = false;
    }

    public void SetUVRect(float x, float y, float width, float height)
    {
        _rect = new Rect(x, y, width, height);
        UvRect = _rect;
    }

    // ---- showing and hiding ---------------------------------------------------------------------

    /// <summary>As the image's: hidden stops a load and scales to zero; shown activates the object or
    /// loads what is missing, and a load under way shows it when it ends.</summary>
    public void SetActive(bool active) => CanvasControlTools.SetActive(this, ref _blActive, active);

    public void SetGameObjectActive(bool active) => Owner.Active = active;

    public bool SetScale(bool active) => CanvasControlTools.SetScale(this, active, Vec3OriginScale, _sizeChange);

    public void HandleChangeScale() => Transform.LocalScale = Texture is null ? Vector3.Zero : Vec3OriginScale;

    // ---- size ------------------------------------------------------------------------------------

    public void CheckResetSize()
    {
        if (_blAutoFitSize) ResetSizeToRawImage();
    }

    /// <summary>Sizes the rectangle to the texture's size in the package's size table (zero when it is not listed).</summary>
    public void ResetSizeToRawImage()
    {
        var sizes = CModuleManager.getInstance()?.TextureSizeManager;
        RectTransform.SizeDelta = sizes?.GetTextureSize(StrAssetFileName, StrTextureName) ?? Vector2.Zero;
    }

    public void CheckFixSize()
    {
        if (_blAutoFitSize) ResetSizeToRawImage();
        if (FixScreenType == FixScreenType.None || Texture is null) return;
        var rect = RectTransform;
        CUITool.CheckFixSize(rect, FixScreenType, rect.Rect.Width, rect.Rect.Height);
        if (rect.Rect.Width == 0 || rect.Rect.Height == 0)
            DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                "CRawImage CheckFixSize: The divisor is wrong! Name:{0}  RefreshEvent:{1}  Texture:{2}  StrTextureName:{3}  Rect:{4}  LocalScale:{5}",
                rect.Owner.Name, refreshEvent, Texture, StrTextureName, rect.Rect, rect.LocalScale));
    }

    public void SetLocalEulerAngles(float x, float y, float z) => Transform.LocalEulerAngles = new Vector3(x, y, z);

    public string GetPivotString() => CanvasControlTools.PivotName(RectTransform);

    public bool SizeChangeIsFinished() =>
        Texture is not null && (_strShownName == PathName(StrLoadTextureName) || _strShownName == StrTextureName);

    private void RaiseSizeChange() => _sizeChange?.Invoke(RectTransform.Rect);
}
