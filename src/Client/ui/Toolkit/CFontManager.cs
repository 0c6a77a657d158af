using System.Runtime.CompilerServices;
using Client.Core;
using Client.Resources;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// Serves fonts to the toolkit's widgets by name: the built-in system font, and the fonts an atlas
/// carries (the <see cref="CFont"/> list on the atlas's object, in the bundle "ui_atlas_" + name).
/// Nothing is counted here; labels count the atlas they take a font from.
/// </summary>
public sealed class CFontManager
{
    public const string AtlasPrefix = "ui_atlas_";
    public const string SystemFontResource = "font/ui_font_system";

    private static CFontManager? _instance;
    private static readonly ConditionalWeakTable<Font, DynamicFont> Wrapped = new();

    public Font? systemFont;

    public static CFontManager getInstance() => _instance ??= new CFontManager();

    /// <summary>The built-in system font, loaded once (tried again while it is missing).</summary>
    public Font? getSystemFont() => systemFont ??= BuiltinResources.Load<Font>(SystemFontResource);

    /// <summary>The toolkit's view of an engine font (one a font).</summary>
    public static IGlyphFont GlyphFont(Font font) => Wrapped.GetValue(font, f => new DynamicFont(f));

    /// <summary>The atlas of a name (prefixed with "ui_atlas_" unless it holds it), from its bundle loaded at once; none when missing.</summary>
    public WidgetAtlas? loadAtlas(string atlasName)
    {
        atlasName ??= "";
        string name = atlasName.Contains(AtlasPrefix, StringComparison.Ordinal) ? atlasName : AtlasPrefix + atlasName;
        var bundle = CResourceManager.getInstance().loadAssetBundleAtPath(CResourceManager.get_asset_path(name, ""), false) as AssetBundle;
        if (bundle is null)
        {
            EngineLog.Error("No such atlas name:" + name);
            return null;
        }
        return (bundle.LoadAsset(name, AssetKind.Template) as SceneObject)?.Get<WidgetAtlas>();
    }

    /// <summary>The font named <paramref name="strFontName"/> of the atlas <paramref name="strAtlasName"/>; none when either name is empty.</summary>
    public IGlyphFont? getUIFont(string strFontName, string strAtlasName)
    {
        if (string.IsNullOrEmpty(strFontName) || string.IsNullOrEmpty(strAtlasName) || !Application.IsPlaying) return null;
        return loadAtlas(strAtlasName) is { } atlas ? getAtlasFont(atlas, strFontName) : null;
    }

    /// <summary>The font of an atlas's font list with that name; none when the atlas has no list or no such font.</summary>
    public static IGlyphFont? getAtlasFont(WidgetAtlas? atlas, string name)
    {
        if (!atlas.IsAlive() || atlas!.Get<CFont>() is not { } list) return null;
        foreach (var font in list.LstFont)
            if (font is not null && font.Name == name) return GlyphFont(font);
        return null;
    }
}
