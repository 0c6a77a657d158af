using System.Collections;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The toolkit's texture as views use it: it shows a texture named by bundle and texture name, loaded
/// at once or in the background; a background load holds one counted use at the asset data manager
/// until the texture changes or the widget goes, and is asked for again as toolkit sprites ask for
/// their atlases (every half second, given up after 41 tries). It offers what every client toolkit widget offers.
/// </summary>
public class CUITexture : WidgetTexture, IUpdateControl
{
    public string m_strTextureName = "";
    public string m_strTextureFileName = "";
    public string _strMaterialName = "";
    public string _strMaterialFileName = "";
    /// <summary>Load in the background.</summary>
    public bool asynLoad;
    /// <summary>The bundle whose texture the widget holds one counted use of; empty when none.</summary>
    public string _counterSbuSourceName = "";

    public WidgetFixScreenType fixScreenType;
    public int fixSizeOffset;
    public int depthType;
    public int baseDepth;
    public int atlasIndex;

    private readonly CWidgetFade _fade = new();
    private bool _waiting;
    private int _tries;
    private float _durationTime;
    private string _counterTextureName = "";

    public string refreshEvent { get => RefreshEvent; set => RefreshEvent = value ?? ""; }
    public string className { get => ClassName; set => ClassName = value ?? ""; }

    /// <summary>Shows the named texture; the names already shown change nothing.</summary>
    public void updateTexture(string strFileName, string strTextureName)
    {
        strFileName ??= "";
        strTextureName ??= "";
        if (strFileName == m_strTextureFileName && strTextureName == m_strTextureName) return;
        releaseSource();
        m_strTextureFileName = strFileName;
        m_strTextureName = strTextureName;
        if (asynLoad)
        {
            getTexture();
            return;
        }
        MainTexture = CAssetDataManager.getInstance().syncLoad(strFileName, strTextureName, typeof(Texture2D)) as Texture2D;
    }

    /// <summary>Asks for the named texture in the background, counted; it shows when it arrives. A
    /// texture of these names already held is not asked for (and counted) again.</summary>
    public void getTexture()
    {
        if (!Application.IsPlaying || m_strTextureFileName.Length == 0 || m_strTextureName.Length == 0) return;
        if (_counterSbuSourceName == m_strTextureFileName && _counterTextureName == m_strTextureName) return;
        _waiting = true;
        _tries = 0;
        _durationTime = 0;
        TryTakeTexture();
    }

    private void TryTakeTexture()
    {
        object? found = null;
        CAssetDataManager.getInstance().getStaticCounterSource(ref found, m_strTextureFileName, m_strTextureName, CounterType.STATIC_COUNTER,
            typeof(Texture2D), null, 4, true, true, true, BundleDataType.MULTI);
        if (found is not Texture2D texture) return;
        _waiting = false;
        _counterSbuSourceName = m_strTextureFileName;
        _counterTextureName = m_strTextureName;
        MainTexture = texture;
    }

    /// <summary>Gives the counted texture back and forgets it.</summary>
    public void releaseSource()
    {
        _waiting = false;
        if (_counterSbuSourceName.Length == 0) return;
        CAssetDataManager.getInstance().delSourceCounter(_counterSbuSourceName, _counterTextureName);
        _counterSbuSourceName = "";
        _counterTextureName = "";
    }

    /// <summary>Draws the texture with the shader of a material taken from a bundle.</summary>
    public void updateMaterial(string strFileName, string strSourceName)
    {
        _strMaterialFileName = strFileName ?? "";
        _strMaterialName = strSourceName ?? "";
        if (CAssetDataManager.getInstance().syncLoad(_strMaterialFileName, _strMaterialName, typeof(Material)) is Material material)
            TextureShader = material.ShaderName;
    }

    /// <summary>Shows an image file of the streaming folder, read in the background as the canvas raw
    /// image reads one, sized to the given size (0 keeps the widget's). The path comes from the scripts:
    /// one that leaves the folder (rooted, with a scheme or a drive, or with "..") is refused.</summary>
    public void IOLoadTexture(string strPath, int imgWidth, int imgHeight)
    {
        strPath ??= "";
        if (!CRawImage.StaysInStreamingFolder(strPath))
        {
            DebugConsole.LogError("CUITexture refused a texture path that leaves the streaming folder: " + strPath);
            return;
        }
        if (!IsActiveAndEnabled) return;
        StartRoutine(LoadFromPath(strPath, imgWidth, imgHeight));
    }

    private IEnumerator LoadFromPath(string path, int imgWidth, int imgHeight)
    {
        using var request = WebFetch.Get(GlobalPath.PATH_STREAMINGASSETS + "/" + path);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error) || request.Texture is not { } texture)
        {
            DebugConsole.LogError("IOLoadTexture failed: " + path + " " + request.Error);
            yield break;
        }
        texture.Name = Path.GetFileName(path);
        releaseSource();
        m_strTextureFileName = m_strTextureName = "";
        MainTexture = texture;
        if (imgWidth > 0) Width = imgWidth;
        if (imgHeight > 0) Height = imgHeight;
    }

    public void setUVRect(float x, float y, float z, float w) => UvRect = new Rect(x, y, z, w);

    /// <summary>Shows nothing and gives its texture back.</summary>
    public void resetTexture()
    {
        releaseSource();
        m_strTextureFileName = m_strTextureName = "";
        MainTexture = null;
    }

    /// <summary>Loads the texture its names give (set in the template).</summary>
    public void setTexture()
    {
        if (m_strTextureFileName.Length == 0 || m_strTextureName.Length == 0) return;
        if (asynLoad) getTexture();
        else MainTexture = CAssetDataManager.getInstance().syncLoad(m_strTextureFileName, m_strTextureName, typeof(Texture2D)) as Texture2D;
    }

    public void updateDepth(int index) => Depth = CWidgetTools.DepthOf(depthType, index, baseDepth);

    protected override void OnCreated() => CWidgetTools.FitToScreen(this, fixScreenType, fixSizeOffset);

    protected override void OnFrame()
    {
        _fade.Step(this);
        if (!_waiting) return;
        // Asked again as toolkit sprites ask for their atlases: every check time, then given up.
        _durationTime += Time.UnscaledDelta;
        if (_durationTime < CUISprite.updateCheckTime) return;
        _durationTime = 0;
        if (++_tries > CUISprite.tryTimes)
        {
            _waiting = false;
            DebugConsole.LogError($"texture {m_strTextureName} of {m_strTextureFileName} not found");
            return;
        }
        TryTakeTexture();
    }

    protected override void OnDestroyed() => releaseSource();

    public void SmoothAlpha(float source, float target, float duration, bool ingoreTS) => _fade.Start(this, source, target, duration, ingoreTS);
    public void setPivot(string value) => CWidgetTools.SetPivot(this, value);
    public string GetRawPivotString() => Pivot.ToString();
    public float getShowHeight() => ShownHeight;
    public float getShowWidth() => ShownWidth;
    public Vector2 GetTouchPoint() => CWidgetTools.GetTouchPoint(this);
}
