using System.Collections;
using Client.Core;
using Client.Resources;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Hands out a vendor's replacement toolkit atlas: "vendor_sprites_config.ini" of the installed
/// package names, per section, the replacement of each sprite inside the vendor atlas. Nothing is
/// handed out while <see cref="BlIsAudit"/> is on. The vendor bundle and its atlas are opened once,
/// on the first successful call, and kept.
/// </summary>
public sealed class CChangeVendorSprites : Component
{
    public const string CONFIG_FILE = "vendor_sprites_config.ini";

    private static CChangeVendorSprites? _instance;
    private IniFile _iniFile = new();
    private IBundleHandle? _vendorBundle;
    private WidgetAtlas? _vendorAtlas;
    private bool _atlasLoaded;

    public IniFile IniFile => _iniFile;

    /// <summary>While true nothing is handed out.</summary>
    public bool BlIsAudit { get; set; } = true;

    /// <summary>True once the table was read (or failed to be).</summary>
    public bool IsRead { get; private set; }

    public static CChangeVendorSprites GetInstance()
    {
        if (_instance.IsAlive()) return _instance!;
        var obj = new SceneObject(nameof(CChangeVendorSprites));
        _instance = obj.Add<CChangeVendorSprites>();
        CRoot.AddChild(obj);
        return _instance;
    }

    /// <summary>Destroys the instance (a new start of the game makes a new one).</summary>
    public static void freeInstance()
    {
        if (_instance.IsAlive()) _instance!.Owner.DestroyNow();
        _instance = null;
    }

    /// <summary>Starts reading the table from the package's streaming folder; it is there some frames later.</summary>
    public void Init() => StartRoutine(ReadTable(GlobalPath.PATH_STREAMINGASSETS + "/" + CONFIG_FILE));

    private IEnumerator ReadTable(string path)
    {
        using var fetch = WebFetch.Get(path);
        while (!fetch.IsDone) yield return null;
        IsRead = true;
        if (!string.IsNullOrEmpty(fetch.Error))
        {
            DebugConsole.LogWarn(string.Format("www stream error({0})", fetch.Error), 3);
            yield break;
        }
        var table = new IniFile();
        try
        {
            table.open_bytes(fetch.Bytes);
            _iniFile = table;
        }
        catch (Exception e)
        {
            DebugConsole.LogWarn(string.Format("www stream ini file({0}) open failed:{1}", path, e.Message), 3);
        }
    }

    /// <summary>The vendor atlas and, in <paramref name="strReplaceSprite"/>, the replacement of the
    /// sprite in the section; none while auditing, without the bundle file or without a replacement.</summary>
    public WidgetAtlas? GetVendorAtlas(string strSection, string strSpriteName, string strBundlePath, string strSourceName, out string strReplaceSprite)
    {
        strReplaceSprite = "";
        if (BlIsAudit || string.IsNullOrEmpty(strBundlePath) || !File.Exists(strBundlePath)) return null;
        string value = _iniFile.getString(strSection ?? "", strSpriteName ?? "", "");
        if (string.IsNullOrEmpty(value)) return null;
        strReplaceSprite = value;
        _vendorBundle ??= CAssetBundleDataManager.Bundles?.LoadFromFile(strBundlePath);
        if (!_atlasLoaded && _vendorBundle is not null)
        {
            _atlasLoaded = true;
            _vendorAtlas = (_vendorBundle.LoadAsset(strSourceName ?? "", typeof(SceneObject)) as SceneObject)?.Get<WidgetAtlas>();
        }
        return _vendorAtlas;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
        _vendorBundle?.Unload(false);
        _vendorBundle = null;
    }
}
