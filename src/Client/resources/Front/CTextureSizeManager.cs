using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>The pixel size of a texture inside a texture package, from the package's size table
/// ("&lt;package&gt;_size" in the package's bundle in the "tex" folder), without loading the texture.
/// Sizes are remembered on first lookup, (0, 0) for a texture the table does not list.</summary>
public sealed class CTextureSizeManager
{
    private Dictionary<string, Dictionary<string, Vector2>>? _dicTextureSizes = new(StringComparer.Ordinal);

    public Vector2 GetTextureSize(string strPackageName, string strTextureName)
    {
        _dicTextureSizes ??= new Dictionary<string, Dictionary<string, Vector2>>(StringComparer.Ordinal);
        if (_dicTextureSizes.TryGetValue(strPackageName, out var sizes) && sizes.TryGetValue(strTextureName, out var known)) return known;
        var bundle = CAssetBundleDataManager.getInstance().LoadHandleSync(strPackageName, GlobalPath.TAG_TEX);
        var table = bundle == null ? null : CAssetBundleDataManager.Bundles?.FindComponent<CTextureSize>(bundle.LoadAsset(strPackageName + "_size", null));
        if (table == null) return Vector2.Zero;
        var size = table.GetTextureSize(strTextureName);
        if (sizes == null)
        {
            sizes = new Dictionary<string, Vector2>(StringComparer.Ordinal);
            _dicTextureSizes[strPackageName] = sizes;
        }
        sizes[strTextureName] = size;
        return size;
    }

    /// <summary>Packages whose sizes are remembered.</summary>
    public int Count => _dicTextureSizes?.Count ?? 0;

    public void Release()
    {
        _dicTextureSizes?.Clear();
        _dicTextureSizes = null;
    }
}
