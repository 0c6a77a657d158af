namespace Tavra;

/// <summary>
/// How templates find the assets they name: {"$asset": name} in the template's own bundle,
/// {"$asset": name, "bundle": b} in an open bundle of that name, else through <see cref="Resolver"/>
/// (the client's resource layer sets it to load the bundle by name); {"$sprite": s, "atlas": a} a sprite
/// of an atlas found the same way.
/// </summary>
public static class TemplateAssets
{
    /// <summary>Finds an asset of a bundle that is not open: (bundle, asset, wanted type) → asset or null.</summary>
    public static Func<string, string, Type, object?>? Resolver { get; set; }

    internal static object? Resolve(AssetBundle? owner, string? bundleName, string name, string? kindName, Type wanted)
    {
        AssetKind? kind = null;
        if (kindName != null)
        {
            if (!AssetKinds.TryParse(kindName, out var k)) throw new FormatException($"unknown asset kind \"{kindName}\"");
            kind = k;
        }
        kind ??= AssetBundle.KindFor(wanted);
        var bundle = bundleName is null || bundleName == owner?.Name ? owner : AssetBundle.FindOpen(bundleName);
        if (bundle is null)
            return bundleName != null && Resolver is { } resolver ? resolver(bundleName, name, wanted) : null;
        return kind is { } known ? bundle.LoadAsset(name, known) : bundle.LoadAsset(name);
    }

    internal static Sprite? ResolveSprite(AssetBundle? owner, string? bundleName, string atlasName, string spriteName) =>
        (Resolve(owner, bundleName, atlasName, "atlas", typeof(SpriteAtlas)) as SpriteAtlas)?.GetSprite(spriteName);
}
