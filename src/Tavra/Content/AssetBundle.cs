using System.Collections;
using System.Security.Cryptography;

namespace Tavra;

/// <summary>
/// An open bundle (".ab"): a zip with a manifest and one stored entry per asset, read in place by
/// position from a file (also a stored entry inside the installed package), from memory, or from a
/// seekable stream it keeps reading while open. Each open is independent: one file may be open several
/// times at once. Assets load by name (any kind, or one kind), synchronously or asynchronously, are
/// decoded once and kept until the bundle unloads or <see cref="FreeUnusedAssets"/> lets them go; each
/// carries its manifest name. A bundle is outside input: everything is checked, and a bad bundle or
/// asset loads as nothing with a logged reason, never an exception.
/// </summary>
public sealed class AssetBundle
{
    private static readonly Lock OpenGate = new();
    private static List<AssetBundle> open = [];
    private static List<SceneObject> orphanTemplates = [];

    private readonly BundleSource source;
    private readonly Dictionary<string, ZipIndexEntry> entries;
    private readonly long directoryOffset;
    private readonly BundleManifest manifest;
    private readonly Lock gate = new();
    private readonly Dictionary<BundleAssetInfo, object> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BundleAssetInfo, WeakReference<object>> released = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<BundleAssetInfo> finishing = new(ReferenceEqualityComparer.Instance);
    private volatile bool isLoaded = true;

    private AssetBundle(BundleSource source, Dictionary<string, ZipIndexEntry> entries, long directoryOffset, BundleManifest manifest)
    {
        this.source = source;
        this.entries = entries;
        this.directoryOffset = directoryOffset;
        this.manifest = manifest;
        AssetNames = manifest.Assets.Select(a => a.Name).Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The bundle's name, from its manifest.</summary>
    public string Name => manifest.Name;

    /// <summary>Where the bundle is read from (a path, "memory", a stream).</summary>
    public string Source => source.Description;

    /// <summary>False once <see cref="Unload"/> has run.</summary>
    public bool IsLoaded => isLoaded;

    /// <summary>Every asset the manifest lists, in its order.</summary>
    public IReadOnlyList<BundleAssetInfo> Assets => manifest.Assets;

    /// <summary>The names of the assets, each once, in manifest order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    /// <summary>Template objects held now: those of open bundles and those of unloaded bundles still in use.</summary>
    public static int TemplateObjectCount => TemplateHolder.Transform.ChildCount;

    /// <summary>The bundles open now, in the order they were opened.</summary>
    public static IReadOnlyList<AssetBundle> AllOpen
    {
        get
        {
            lock (OpenGate) return open.ToArray();
        }
    }

    public bool Contains(string name) => Find(name, null) != null;

    /// <summary>The manifest line of an asset: the first of that name, of that kind when given.</summary>
    public BundleAssetInfo? Find(string name, AssetKind? kind) =>
        manifest.Assets.Find(a => a.Name == name && (kind is null || a.Kind == kind));

    /// <summary>The first open bundle of that name, or null.</summary>
    public static AssetBundle? FindOpen(string name)
    {
        lock (OpenGate) return open.Find(b => b.Name == name);
    }

    // ---- opening ----

    /// <summary>Opens a bundle file: a path, a "file://" address, or a "&lt;package&gt;!assets/..." path; null (logged) when it cannot.</summary>
    public static AssetBundle? OpenFile(string path) => Logged(TryOpenFile(path, out var bundle, out var error), bundle, error, path);

    public static bool TryOpenFile(string path, out AssetBundle? bundle, out string? error) =>
        TryOpen(() => FileSource(path), path, out bundle, out error);

    /// <summary>Opens a bundle file on a worker; the operation is done at the start of a later frame.</summary>
    public static BundleOpenOperation OpenFileAsync(string path) => OpenAsync(() => FileSource(path), path);

    /// <summary>Opens a bundle held in memory (a web reply's bytes); the array is read in place, not copied.</summary>
    public static AssetBundle? OpenMemory(byte[] bytes, string description = "memory") =>
        Logged(TryOpenMemory(bytes, out var bundle, out var error, description), bundle, error, description);

    public static bool TryOpenMemory(ReadOnlyMemory<byte> bytes, out AssetBundle? bundle, out string? error, string description = "memory") =>
        TryOpen(() => new MemoryBundleSource(bytes, description), description, out bundle, out error);

    public static BundleOpenOperation OpenMemoryAsync(byte[] bytes, string description = "memory") =>
        OpenAsync(() => new MemoryBundleSource(bytes, description), description);

    /// <summary>
    /// Opens a bundle over a seekable stream, which the bundle reads (by seeking) for as long as it stays
    /// open; the stream is closed with the bundle only when <paramref name="closeWithBundle"/> is set.
    /// </summary>
    public static AssetBundle? OpenStream(Stream stream, bool closeWithBundle = false, string description = "stream") =>
        Logged(TryOpen(() => new StreamBundleSource(stream, closeWithBundle, description), description, out var bundle, out var error), bundle, error, description);

    public static BundleOpenOperation OpenStreamAsync(Stream stream, bool closeWithBundle = false, string description = "stream") =>
        OpenAsync(() => new StreamBundleSource(stream, closeWithBundle, description), description);

    private static AssetBundle? Logged(bool opened, AssetBundle? bundle, string? error, string what)
    {
        if (!opened) EngineLog.Error("cannot open bundle " + what + ": " + error);
        return bundle;
    }

    private static BundleSource FileSource(string path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) path = path["file://".Length..];
        if (!PackagePath.IsPackagePath(path))
        {
            if (!File.Exists(path)) throw new FileNotFoundException("file not found: " + path);
            return new FileBundleSource(path, path);
        }
        var where = PackagePath.Parse(path);
        if (!File.Exists(where.PackageFile)) throw new FileNotFoundException("package file not found: " + where.PackageFile);
        // A stored entry of the package is read in place, as a window of the package file.
        using (var package = new FileBundleSource(where.PackageFile, where.PackageFile))
        {
            var (packageEntries, packageDirectory) = ZipIndex.Read(package, int.MaxValue);
            if (!packageEntries.TryGetValue(where.EntryName, out var entry) || entry.Name.EndsWith('/'))
                throw new FileNotFoundException($"package {where.PackageFile} has no entry {where.EntryName}");
            if (entry.Method == 0 && entry.CompressedSize == entry.Size)
                return new FileBundleSource(where.PackageFile, path, ZipIndex.DataOffset(package, entry, packageDirectory), entry.Size);
        }
        return new MemoryBundleSource(PackageReader.ReadAllBytes(path), path);
    }

    private static bool TryOpen(Func<BundleSource> makeSource, string what, out AssetBundle? bundle, out string? error)
    {
        bundle = null;
        BundleSource? source = null;
        try
        {
            source = makeSource();
            bundle = Read(source);
            lock (OpenGate) open.Add(bundle);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            source?.Dispose();
            error = Reason(e);
            return false;
        }
    }

    private static BundleOpenOperation OpenAsync(Func<BundleSource> makeSource, string what)
    {
        var operation = new BundleOpenOperation(what);
        Task.Run(() =>
        {
            BundleSource? source = null;
            AssetBundle? bundle = null;
            string? error = null;
            try
            {
                source = makeSource();
                bundle = Read(source);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                source?.Dispose();
                error = Reason(e);
            }
            ContentHandOver.Post(() =>
            {
                if (bundle != null)
                    lock (OpenGate) open.Add(bundle);
                else EngineLog.Error("cannot open bundle " + what + ": " + error);
                operation.Finish(bundle, error);
            });
        });
        return operation;
    }

    private static AssetBundle Read(BundleSource source)
    {
        var (entries, directoryOffset) = ZipIndex.Read(source, BundleManifest.MaxAssets + 1);
        if (!entries.TryGetValue(BundleManifest.EntryName, out var manifestEntry)) throw new InvalidDataException("not a bundle (no " + BundleManifest.EntryName + ")");
        if (manifestEntry.Size > BundleManifest.MaxManifestBytes) throw new InvalidDataException("the manifest is larger than " + BundleManifest.MaxManifestBytes + " bytes");
        var manifest = BundleManifest.Parse(ReadStored(source, manifestEntry, directoryOffset));
        foreach (var asset in manifest.Assets)
        {
            if (!entries.TryGetValue(asset.Entry, out var entry)) throw new InvalidDataException($"asset \"{asset.Name}\" has no entry {asset.Entry}");
            if (entry.Size != asset.Size) throw new InvalidDataException($"asset \"{asset.Name}\" is {entry.Size} bytes in the zip but {asset.Size} in the manifest");
        }
        return new AssetBundle(source, entries, directoryOffset, manifest);
    }

    private static byte[] ReadStored(BundleSource source, ZipIndexEntry entry, long directoryOffset)
    {
        if (entry.Method != 0 || entry.CompressedSize != entry.Size) throw new InvalidDataException($"entry {entry.Name} is not stored (method {entry.Method})");
        if (entry.Size > Array.MaxLength) throw new InvalidDataException($"entry {entry.Name} is too large");
        return source.ReadAt(ZipIndex.DataOffset(source, entry, directoryOffset), (int)entry.Size);
    }

    private static string Reason(Exception e) => e switch
    {
        InvalidDataException or FileNotFoundException or DirectoryNotFoundException => e.Message,
        FormatException or ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException => e.Message,
        ObjectDisposedException => "the bundle's stream or file was closed",
        _ => e.GetType().Name + ": " + e.Message,
    };

    // ---- loading ----

    /// <summary>The first asset of that name, of any kind; null when the bundle has none or it is bad (logged).</summary>
    public object? LoadAsset(string name) => Load(Find(name, null), name);

    /// <summary>The asset of that name and kind; null when the bundle has none or it is bad (logged).</summary>
    public object? LoadAsset(string name, AssetKind kind) => Load(Find(name, kind), name);

    /// <summary>
    /// The asset of that name that is a <typeparamref name="T"/>: its kind follows from the type; a
    /// component type loads the template and gives its root's component.
    /// </summary>
    public T? LoadAsset<T>(string name) where T : class =>
        As<T>(KindFor(typeof(T)) is { } kind ? LoadAsset(name, kind) ?? (kind == AssetKind.Template && Find(name, AssetKind.Model) is not null ? LoadAsset(name, AssetKind.Model) : null) : LoadAsset(name));

    public AssetLoadOperation LoadAssetAsync(string name) => LoadAsync(name, null);

    public AssetLoadOperation LoadAssetAsync(string name, AssetKind kind) => LoadAsync(name, kind);

    public AssetLoadOperation LoadAssetAsync<T>(string name) where T : class => LoadAsync(name, KindFor(typeof(T)));

    /// <summary>The kind of asset a type comes from; null for a type several kinds give (object, raw assets).</summary>
    public static AssetKind? KindFor(Type type)
    {
        if (type == typeof(Texture2D)) return AssetKind.Texture;
        if (type == typeof(TextAsset)) return AssetKind.Text;
        if (type == typeof(SpriteAtlas)) return AssetKind.Atlas;
        if (type == typeof(Font)) return AssetKind.Font;
        if (type == typeof(Material)) return AssetKind.Material;
        if (type == typeof(RenderTexture)) return AssetKind.RenderTexture;
        if (type == typeof(PoseClip)) return AssetKind.Animation;
        if (type == typeof(AudioClip)) return AssetKind.Audio;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return AssetKind.Template;
        return null;
    }

    internal static T? As<T>(object? asset) where T : class =>
        asset as T ?? (asset is SceneObject obj && typeof(Component).IsAssignableFrom(typeof(T)) ? obj.AllComponents.OfType<T>().FirstOrDefault() : null);

    private object? Load(BundleAssetInfo? info, string name)
    {
        if (info is null) return null;
        if (Cached(info) is { } cached) return cached;
        try
        {
            return Finish(info, Decode(info, ReadChecked(info)));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error($"cannot load {AssetKinds.NameOf(info.Kind)} \"{name}\" of bundle {Name}: {Reason(e)}");
            return null;
        }
    }

    private AssetLoadOperation LoadAsync(string name, AssetKind? kind)
    {
        var operation = new AssetLoadOperation(name, kind);
        var info = Find(name, kind);
        if (info is null)
        {
            operation.Finish(null, null);
            return operation;
        }
        if (Cached(info) is { } cached)
        {
            operation.Finish(cached, null);
            return operation;
        }
        Task.Run(() =>
        {
            object? decoded = null;
            string? error = null;
            try
            {
                var bytes = ReadChecked(info);
                operation.Report(0.5f);
                decoded = Decode(info, bytes);
                operation.Report(0.9f);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = Reason(e);
            }
            ContentHandOver.Post(() =>
            {
                object? asset = null;
                if (error is null)
                {
                    try
                    {
                        asset = Cached(info) ?? Finish(info, decoded!);
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        error = Reason(e);
                    }
                }
                if (error != null) EngineLog.Error($"cannot load {AssetKinds.NameOf(info.Kind)} \"{name}\" of bundle {Name}: {error}");
                operation.Finish(asset, error);
            });
        });
        return operation;
    }

    private object? Cached(BundleAssetInfo info)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(info, out var asset)) return asset;
            if (released.TryGetValue(info, out var weak) && weak.TryGetTarget(out var kept))
            {
                // Someone still held it after it was let go: it comes back instead of a second copy.
                released.Remove(info);
                loaded[info] = kept;
                return kept;
            }
            return null;
        }
    }

    /// <summary>The entry's bytes, checked against the manifest's size and hash.</summary>
    private byte[] ReadChecked(BundleAssetInfo info)
    {
        if (!isLoaded) throw new InvalidOperationException($"bundle {Name} is unloaded");
        var bytes = ReadStored(source, entries[info.Entry], directoryOffset);
        if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(info.Hash)) throw new InvalidDataException("its bytes do not match the manifest's hash (corrupted)");
        return bytes;
    }

    /// <summary>What can be done on any thread: decoding images, reading templates.</summary>
    private static object Decode(BundleAssetInfo info, byte[] bytes) => info.Kind switch
    {
        AssetKind.Texture => Texture2D.Decode(bytes, info.Name),
        AssetKind.Text => new TextAsset(info.Name, bytes),
        AssetKind.Audio => AudioClip.FromBytes(bytes, info.Name),
        AssetKind.Model => GlbReader.Read(bytes, info.Name, ModelShader(info)),
        AssetKind.Animation => PoseClip.Parse(bytes, info.Name),
        AssetKind.Template => TemplateDocument.ParseTemplate(bytes, info.Name),
        AssetKind.Scene => TemplateDocument.Parse(bytes, info.Name),
        AssetKind.RenderTexture => AssetDecoders.RenderTexture(info.Name, AssetDecoders.ParseJson(bytes).Json),
        AssetKind.Font when LooksLikeJson(bytes) => AssetDecoders.ParseJson(bytes),
        AssetKind.Font => AssetDecoders.FontFromBytes(info, bytes),
        AssetKind.Atlas or AssetKind.Material => AssetDecoders.ParseJson(bytes),
        _ => throw new NotSupportedException(AssetKinds.NameOf(info.Kind) + " assets are not read"),
    };

    // A model's materials take the shader its entry names ("shader" of its options), else "Diffuse".
    private static string ModelShader(BundleAssetInfo info) =>
        info.Options.ValueKind == System.Text.Json.JsonValueKind.Object && info.Options.TryGetProperty("shader", out var s)
        && s.ValueKind == System.Text.Json.JsonValueKind.String && s.GetString() is { Length: > 0 } name ? name : BuiltinShaders.Diffuse;

    // A bitmap font is a JSON glyph table; a font file never starts with "{".
    private static bool LooksLikeJson(byte[] bytes) => bytes.AsSpan().TrimStart(" \t\r\n\uFEFF"u8).StartsWith("{"u8);

    /// <summary>What needs the main thread (template objects), then into the cache.</summary>
    private object? Finish(BundleAssetInfo info, object decoded)
    {
        if (!isLoaded) throw new InvalidOperationException($"bundle {Name} is unloaded");
        if (info.Kind == AssetKind.Scene)
        {
            EngineLog.Warning($"scene \"{info.Name}\" of bundle {Name} loads through Scenes.Load, not as an asset");
            return null;
        }
        object asset;
        if (decoded is TemplateDocument document)
        {
            lock (gate)
                if (!finishing.Add(info)) throw new InvalidDataException("the template refers to itself");
            try
            {
                var root = TemplateHolder.Build(document, this);
                root.Name = info.Name;
                asset = root;
            }
            finally
            {
                lock (gate) finishing.Remove(info);
            }
        }
        else if (decoded is ModelData model)
        {
            var root = ModelBuilder.Build(model);
            root.Name = info.Name;
            asset = root;
        }
        else if (decoded is AssetDecoders.Pending pending)
        {
            // Atlases, materials and bitmap fonts load the textures they name from this bundle.
            lock (gate)
                if (!finishing.Add(info)) throw new InvalidDataException("the asset refers to itself");
            try
            {
                asset = info.Kind switch
                {
                    AssetKind.Atlas => AssetDecoders.Atlas(info.Name, pending.Json, this),
                    AssetKind.Material => AssetDecoders.Material(info.Name, pending.Json, this),
                    _ => AssetDecoders.BitmapFont(info.Name, pending.Json, this),
                };
            }
            finally
            {
                lock (gate) finishing.Remove(info);
            }
        }
        else asset = decoded;
        lock (gate)
        {
            if (loaded.TryGetValue(info, out var first))
            {
                // Loaded meanwhile (a template that refers to itself through another): keep the first.
                if (asset is SceneObject extra && !ReferenceEquals(extra, first)) extra.DestroyNow();
                return first;
            }
            loaded[info] = asset;
        }
        return asset;
    }

    /// <summary>Reads and checks a scene asset's document on any thread, reporting the share of its bytes read (to 0.6).</summary>
    internal TemplateDocument ReadScene(string sceneName, Action<float> report)
    {
        var info = Find(sceneName, AssetKind.Scene) ?? throw new InvalidDataException($"bundle {Name} has no scene {sceneName}");
        if (!isLoaded) throw new InvalidOperationException($"bundle {Name} is unloaded");
        var entry = entries[info.Entry];
        if (entry.Method != 0 || entry.CompressedSize != entry.Size) throw new InvalidDataException($"entry {entry.Name} is not stored");
        // Where the data lies is checked against the file before its array is made.
        long at = ZipIndex.DataOffset(source, entry, directoryOffset);
        if (info.Size != entry.Size || at + info.Size > source.Length) throw new InvalidDataException($"scene {sceneName} claims {info.Size} bytes, more than the bundle holds");
        var bytes = new byte[info.Size];
        const int Piece = 256 * 1024;
        for (int done = 0; done < bytes.Length; done += Piece)
        {
            int count = Math.Min(Piece, bytes.Length - done);
            source.ReadAt(at + done, bytes.AsSpan(done, count));
            report(0.6f * (done + count) / bytes.Length);
        }
        if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(info.Hash)) throw new InvalidDataException("its bytes do not match the manifest's hash (corrupted)");
        return TemplateDocument.Parse(bytes, info.Name);
    }

    // ---- unloading ----

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadLoadedObjects"/> the template objects taken from it
    /// are destroyed too (copies made from them stay) and its render textures free their GPU memory;
    /// without, everything loaded from it stays usable.
    /// </summary>
    public void Unload(bool unloadLoadedObjects)
    {
        if (!isLoaded) return;
        isLoaded = false;
        lock (OpenGate) open.Remove(this);
        List<object> assets;
        lock (gate)
        {
            assets = loaded.Values.ToList();
            loaded.Clear();
            released.Clear();
        }
        foreach (var asset in assets)
        {
            if (unloadLoadedObjects && asset is RenderTexture target) target.Release();
            if (asset is not SceneObject template) continue;
            if (unloadLoadedObjects) template.DestroyNow();
            else lock (OpenGate) orphanTemplates.Add(template);
        }
        source.Dispose();
    }

    /// <summary>
    /// Lets go of the loaded assets that no live object or component refers to (in the loaded scenes,
    /// the kept objects and the template objects of open bundles), and destroys the template objects of
    /// unloaded bundles that nothing refers to. An asset let go that someone still holds comes back on
    /// its next load instead of a second copy. Returns how many were let go.
    /// </summary>
    public static int FreeUnusedAssets()
    {
        List<SceneObject> orphans;
        lock (OpenGate)
        {
            orphans = orphanTemplates;
            orphanTemplates = [];
        }
        // Only the templates of open bundles count as users: an unloaded bundle's templates refer to one
        // another (a view's parts to the view), which would keep every one of them for good.
        var orphanSet = new HashSet<SceneObject>(orphans, ReferenceEqualityComparer.Instance);
        var used = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var root in Scenes.AllRoots()) Collect(root.Owner, used);
        foreach (var template in TemplateHolder.Transform.Children.ToArray())
            if (!orphanSet.Contains(template.Owner)) Collect(template.Owner, used);
        int freed = 0;
        foreach (var bundle in AllOpen)
        {
            lock (bundle.gate)
            {
                foreach (var (info, asset) in bundle.loaded.ToArray())
                {
                    if (asset is SceneObject || used.Contains(asset)) continue;
                    bundle.loaded.Remove(info);
                    bundle.released[info] = new WeakReference<object>(asset);
                    freed++;
                }
            }
        }
        foreach (var template in orphans)
        {
            if (!template.IsAlive()) continue;
            if (used.Contains(template) || template.AllComponents.Any(used.Contains))
            {
                lock (OpenGate) orphanTemplates.Add(template);
                continue;
            }
            template.DestroyNow();
            freed++;
        }
        return freed;
    }

    private static void Collect(SceneObject obj, HashSet<object> used)
    {
        foreach (var component in obj.AllComponents)
        {
            if (component is Transform || !component.IsAlive()) continue;
            foreach (var member in MemberTable.For(component.GetType())) CollectValue(member.Get(component), used, 0);
        }
        foreach (var child in obj.Transform.Children) Collect(child.Owner, used);
    }

    private static void CollectValue(object? value, HashSet<object> used, int depth)
    {
        if (value is null || depth > 16 || value is string || value.GetType().IsValueType) return;
        if (value is EngineObject engineObject)
        {
            used.Add(engineObject);
            if (engineObject is Component c) used.Add(c.Owner);
            return;
        }
        if (!used.Add(value)) return;
        if (value is IList list)
            foreach (var item in list) CollectValue(item, used, depth + 1);
        else if (MemberTable.KindOf(value.GetType()) == CopyKind.Data)
            foreach (var member in MemberTable.For(value.GetType())) CollectValue(member.Get(value), used, depth + 1);
    }

    /// <summary>Forgets every open bundle (the engine starts afresh); their files are closed.</summary>
    internal static void Reset()
    {
        List<AssetBundle> all;
        lock (OpenGate)
        {
            all = open;
            open = [];
            orphanTemplates = [];
        }
        foreach (var bundle in all)
        {
            bundle.isLoaded = false;
            bundle.source.Dispose();
        }
    }

    public override string ToString() => "bundle " + Name + " (" + Source + ")";
}
