/*
 * Adapts the engine's AssetBundle calls to IBundleSystem. Opening at once gives a Handle or null,
 * while opening over frames gives an Opening, whose Bundle turns into a Handle once the engine's
 * operation is done. Assets are then taken from the Handle, directly or through a Loading that is
 * polled the same way. The system itself keeps no state.
 */
using Tavra;

namespace Client.Resources;

/// <summary>The engine's asset bundles behind layer A's loader seam.</summary>
internal sealed class EngineBundleSystem : IBundleSystem
{
    public IBundleHandle? LoadFromFile(string path) => Wrap(AssetBundle.OpenFile(path));

    public BundleRequest LoadFromFileAsync(string path) => new Opening(AssetBundle.OpenFileAsync(path));

    // The cache owns the stream and closes it with the bundle.
    public BundleRequest LoadFromStreamAsync(Stream stream) =>
        new Opening(AssetBundle.OpenStreamAsync(stream, closeWithBundle: false, (stream as ZipFileStream)?.StrBundleName ?? "stream"));

    public IBundleHandle? LoadFromMemory(byte[] bytes) => Wrap(AssetBundle.OpenMemory(bytes));

    /// <summary>
    /// A component is copied through its owner, so the caller gets the whole copied object, not the
    /// component. Null or any other kind of source gives null.
    /// </summary>
    public object? Instantiate(object source) => source switch
    {
        SceneObject template => ObjectCopier.Copy(template),
        Component component => ObjectCopier.Copy(component.Owner),
        _ => null,
    };

    public void UnloadUnusedAssets() => AssetBundle.FreeUnusedAssets();

    public T? FindComponent<T>(object? asset) where T : Component => (asset as SceneObject)?.Get<T>();

    /// <summary>
    /// Names match by exact case. Null lets AssetTypes.Resolve go on to the script type registry.
    /// </summary>
    public Type? AssetType(string name) => name switch
    {
        nameof(Texture2D) => typeof(Texture2D),
        nameof(TextAsset) => typeof(TextAsset),
        nameof(SceneObject) or "GameObject" => typeof(SceneObject),
        _ => null,
    };

    private static Handle? Wrap(AssetBundle? bundle) => bundle == null ? null : new Handle(bundle);

    private sealed class Opening(BundleOpenOperation operation) : BundleRequest
    {
        private Handle? handle;

        public override bool IsDone => operation.IsDone;

        public override float Progress => operation.Progress;

        /// <summary>
        /// The wrapper is made on the first read after completion and kept, so later reads return
        /// the same handle. Null with IsDone true means the open gave no bundle.
        /// </summary>
        public override IBundleHandle? Bundle => operation.IsDone ? handle ??= Wrap(operation.Bundle) : null;
    }

    private sealed class Handle(AssetBundle bundle) : IBundleHandle
    {
        public object Bundle => bundle;

        public object? LoadAsset(string name, Type? type)
        {
            // A type for which KindFor gives no kind is loaded by name alone, so the result may
            // not be of that type.
            var kind = type == null ? null : AssetBundle.KindFor(type);
            return kind is { } k ? bundle.LoadAsset(name, k) : bundle.LoadAsset(name);
        }

        public AssetRequest? LoadAssetAsync(string name, Type? type)
        {
            if (!bundle.IsLoaded) return null;
            var kind = type == null ? AssetKind.Template : AssetBundle.KindFor(type);
            return new Loading(kind is { } k ? bundle.LoadAssetAsync(name, k) : bundle.LoadAssetAsync(name));
        }

        public void Unload(bool unloadAllLoadedObjects) => bundle.Unload(unloadAllLoadedObjects);
    }

    private sealed class Loading(AssetLoadOperation operation) : AssetRequest
    {
        public override bool IsDone => operation.IsDone;

        public override float Progress => operation.Progress;

        /// <summary>
        /// Null while loading too, so check IsDone before taking null as a missing asset.
        /// </summary>
        public override object? Asset => operation.IsDone ? operation.Asset : null;
    }
}
