using Tavra;

namespace Client.Resources;

/// <summary>
/// The engine's bundle loader as layer A uses it: open a bundle from a file or a stream, at once or
/// over frames; load assets out of it; copy a loaded template; free assets nothing refers to.
/// </summary>
internal interface IBundleSystem
{
    /// <summary>Opens the bundle file at once; null when it cannot be read.</summary>
    IBundleHandle? LoadFromFile(string path);

    BundleRequest LoadFromFileAsync(string path);

    /// <summary>Opens a bundle that keeps reading the stream while it is loaded.</summary>
    BundleRequest LoadFromStreamAsync(Stream stream);

    /// <summary>Opens a bundle from its bytes (a web reply's); null when they are no bundle.</summary>
    IBundleHandle? LoadFromMemory(byte[] bytes);

    /// <summary>A fresh copy of a loaded asset (a template becomes a live object tree).</summary>
    object? Instantiate(object source);

    void UnloadUnusedAssets();

    /// <summary>The component of that type on a loaded template's top object; null when the asset is
    /// no template or has none.</summary>
    T? FindComponent<T>(object? asset) where T : Component;

    /// <summary>The engine's asset type of that kind name ("Texture2D", "TextAsset", ...); null when none.</summary>
    Type? AssetType(string name);
}

/// <summary>An open bundle.</summary>
internal interface IBundleHandle
{
    /// <summary>The asset of that name, of the type when given (any kind when null).</summary>
    object? LoadAsset(string name, Type? type);

    /// <summary>The asset of that name over frames, of the type when given (a template when null);
    /// null when no request can be made (the bundle is unloaded).</summary>
    AssetRequest? LoadAssetAsync(string name, Type? type);

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets taken from it go too.</summary>
    void Unload(bool unloadAllLoadedObjects);

    /// <summary>The engine's own bundle object, handed to callers and scripts.</summary>
    object Bundle { get; }
}

internal abstract class BundleRequest : AsyncOperation
{
    public abstract IBundleHandle? Bundle { get; }
}

internal abstract class AssetRequest : AsyncOperation
{
    public abstract object? Asset { get; }
}
