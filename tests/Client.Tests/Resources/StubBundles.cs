using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>A template asset of the stub loader: copies are new objects of its name, made by the maker.</summary>
internal sealed class StubTemplate(string name, Action<SceneObject>? fill = null)
{
    public string Name { get; } = name;
    public Action<SceneObject>? Fill { get; } = fill;
    public override string ToString() => Name;
}

/// <summary>
/// The engine's bundle loader as far as timing is concerned: bundles are named sets of assets at
/// paths (or behind a stream whose bytes spell a path), opens and asset loads take a set number of
/// frames, and a request can be held open. It counts what is open, so tests see every bundle given
/// up. Used where a test needs loads to stay in progress for as long as it says.
/// </summary>
internal sealed class StubBundles : IBundleSystem
{
    public readonly Dictionary<string, Dictionary<string, object>> Files = new(StringComparer.Ordinal);
    public int OpenFrames = 1;
    public int AssetFrames = 1;
    /// <summary>Asset loads of these names do not finish while they are listed.</summary>
    public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    public int Opens;
    public int UnusedUnloads;
    public readonly List<string> Opened = new();
    public readonly HashSet<StubBundle> Open = new();

    public void Add(string path, params object[] assets) =>
        Files[path] = assets.ToDictionary(a => a switch { StubTemplate t => t.Name, _ => a.ToString()! }, a => a, StringComparer.Ordinal);

    private StubBundle? Make(string key)
    {
        if (!Files.TryGetValue(key, out var assets)) return null;
        Opens++;
        Opened.Add(key);
        var bundle = new StubBundle(this, key, assets);
        Open.Add(bundle);
        return bundle;
    }

    public IBundleHandle? LoadFromFile(string path) => Make(path);

    public BundleRequest LoadFromFileAsync(string path) => new Opening(this, () => Make(path));

    public BundleRequest LoadFromStreamAsync(Stream stream)
    {
        // The stream is read through, as the engine's loader reads a streamed bundle.
        using var copy = new MemoryStream();
        try
        {
            stream.CopyTo(copy);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return new Opening(this, () => null);
        }
        var key = System.Text.Encoding.UTF8.GetString(copy.ToArray());
        return new Opening(this, () => Make(key));
    }

    /// <summary>The bytes spell the bundle's path, as a stream's do.</summary>
    public IBundleHandle? LoadFromMemory(byte[] bytes) => Make(System.Text.Encoding.UTF8.GetString(bytes));

    public object? Instantiate(object source)
    {
        if (source is not StubTemplate template) return null;
        var copy = new SceneObject(template.Name);
        template.Fill?.Invoke(copy);
        return copy;
    }

    public void UnloadUnusedAssets() => UnusedUnloads++;

    public T? FindComponent<T>(object? asset) where T : Component
    {
        if (asset is not StubTemplate template) return null;
        var probe = new SceneObject(template.Name, active: false);
        template.Fill?.Invoke(probe);
        return probe.Get<T>();
    }

    public Type? AssetType(string name) => name == "StubTemplate" ? typeof(StubTemplate) : null;

    private sealed class Opening(StubBundles owner, Func<StubBundle?> open) : BundleRequest
    {
        private readonly int doneFrame = Time.FrameCount + owner.OpenFrames;
        private StubBundle? bundle;
        private bool opened;

        public override bool IsDone
        {
            get
            {
                if (Time.FrameCount < doneFrame) return false;
                if (!opened)
                {
                    opened = true;
                    bundle = open();
                }
                return true;
            }
        }

        public override IBundleHandle? Bundle => IsDone ? bundle : null;
    }

    internal sealed class StubBundle(StubBundles owner, string key, Dictionary<string, object> assets) : IBundleHandle
    {
        public string Key { get; } = key;
        public bool Unloaded { get; private set; }
        public bool UnloadedWithObjects { get; private set; }

        public object Bundle => this;

        public object? LoadAsset(string name, Type? type) =>
            !Unloaded && assets.TryGetValue(name, out var a) && (type == null || type.IsInstanceOfType(a)) ? a : null;

        public AssetRequest? LoadAssetAsync(string name, Type? type) =>
            Unloaded ? null : new Loading(owner, name, () => LoadAsset(name, type ?? typeof(StubTemplate)));

        public void Unload(bool unloadAllLoadedObjects)
        {
            Unloaded = true;
            UnloadedWithObjects = unloadAllLoadedObjects;
            owner.Open.Remove(this);
        }
    }

    private sealed class Loading(StubBundles owner, string name, Func<object?> load) : AssetRequest
    {
        private readonly int doneFrame = Time.FrameCount + owner.AssetFrames;

        public override bool IsDone => !owner.Held.Contains(name) && Time.FrameCount >= doneFrame;

        public override object? Asset => IsDone ? load() : null;
    }
}
