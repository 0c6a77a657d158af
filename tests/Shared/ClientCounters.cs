using System.Diagnostics;
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Tests.Shared;

/// <summary>
/// The counters a restart must bring back: the resource tables, open zip streams, script buffers and
/// states, timers, the message bus, playing sounds, engine objects by scene, the process's threads and
/// open files. Read on the main thread, between frames; reading makes no manager that is not there.
/// </summary>
public static class ClientCounters
{
    /// <summary>The counters now, by name, in a fixed order; <paramref name="extra"/> adds counters
    /// of things outside the client (the servers' stores).</summary>
    public static SortedDictionary<string, long> Read(IReadOnlyDictionary<string, long>? extra = null)
    {
        var counters = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var modules = CModuleManager.getInstance();
        counters["resources.counter.sources"] = modules?.SourceCounter?.Count ?? 0;
        counters["resources.pool.parked"] = modules?.SourcePool?.dicPoolSource.Values.Sum(q => q.Count) ?? 0;
        counters["resources.pool.instances"] = CResourcePool.ParkedCount;
        bool loader = CBundleSourceManager.HasInstance;
        counters["resources.loader.sources"] = loader ? CBundleSourceManager.getInstance().dicSource.Count : 0;
        counters["resources.loader.instances"] = loader ? CBundleSourceManager.getInstance().dicInstanceObject.Count : 0;
        counters["resources.bundle-cache"] = Find<CAssetBundleDataManager>()?.CachedCount ?? 0;
        counters["resources.asset-data"] = Find<CAssetDataManager>()?.BundleCount ?? 0;
        counters["resources.zip-streams"] = ZipFileStream.OpenCount;
        counters["engine.open-bundles"] = AssetBundle.AllOpen.Count;
        counters["engine.templates"] = AssetBundle.TemplateObjectCount;
        counters["resources.package-handles"] = Revurar.ZEDuzovOZI.OpenHandleCount;
        counters["resources.package-blocks"] = Revurar.ZEDuzovOZI.HeldBlockCount;
        counters["script.buffers"] = CLuaGlobalBufferFilter.Count;
        counters["script.states"] = Vesko.LuaState.LiveCount;
        counters["core.timers"] = CTimer.Count;
        counters["core.time-entries"] = CTime.getInstance().Count;
        counters["bus.to-main"] = CLuaMessageDispatch.getInstance().Count;
        counters["audio.playing"] = Audio.PlayingCount;
        foreach (var scene in Scenes.LoadedList.Append(Scenes.Kept).Distinct())
            counters["objects." + scene.Name] = scene.RootObjects.Sum(CountTree);
        counters["process.threads"] = OwnThreads();
        foreach (var (kind, count) in OpenFiles()) counters["process.files." + kind] = count;
        if (extra != null)
            foreach (var (name, value) in extra) counters[name] = value;
        return counters;
    }

    /// <summary>The first counter whose value differs between the two readings ("name: a -> b"), or null.</summary>
    public static string? FirstDifference(IReadOnlyDictionary<string, long> baseline, IReadOnlyDictionary<string, long> now) =>
        Differences(baseline, now).FirstOrDefault();

    /// <summary>Every counter whose value differs, in name order; a counter one reading lacks counts as 0.</summary>
    public static IEnumerable<string> Differences(IReadOnlyDictionary<string, long> baseline, IReadOnlyDictionary<string, long> now)
    {
        foreach (var name in baseline.Keys.Union(now.Keys).Order(StringComparer.Ordinal))
        {
            long before = baseline.TryGetValue(name, out var b) ? b : 0;
            long after = now.TryGetValue(name, out var a) ? a : 0;
            if (before != after) yield return name + ": " + before + " -> " + after;
        }
    }

    private static T? Find<T>() where T : Component => SceneObject.FindComponent<T>(includeInactive: true);

    private static int CountTree(SceneObject obj)
    {
        int count = 1;
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) count += CountTree(transform.GetChild(i).Owner);
        return count;
    }

    // The runtime's own pool, timer and signal threads come and go with the load; the client's threads
    // (the log writer, the network and download threads, the servers' listeners) carry their names.
    private static int OwnThreads()
    {
        var tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return Process.GetCurrentProcess().Threads.Count;
        int count = 0;
        foreach (var task in Directory.EnumerateDirectories(tasks))
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; }
            if (!name.StartsWith(".NET", StringComparison.Ordinal)) count++;
        }
        return count;
    }

    /// <summary>The process's open files by kind: sockets, pipes, other kernel objects, and files (by folder
    /// where they are the client's own).</summary>
    private static SortedDictionary<string, long> OpenFiles()
    {
        var kinds = new SortedDictionary<string, long>(StringComparer.Ordinal) { ["socket"] = 0, ["pipe"] = 0, ["file"] = 0 };
        foreach (var target in OpenFileTargets())
        {
            string kind = target.StartsWith("socket:", StringComparison.Ordinal) ? "socket"
                : target.StartsWith("pipe:", StringComparison.Ordinal) ? "pipe"
                : target.StartsWith("anon_inode:", StringComparison.Ordinal) ? "kernel"
                : "file";
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }
        return kinds;
    }

    /// <summary>The things behind a counter, for a report of what changed: the open files or bundles.</summary>
    public static List<string> Details(string counter) =>
        counter.StartsWith("process.files", StringComparison.Ordinal) ? OpenFileTargets()
        : counter == "engine.open-bundles" ? AssetBundle.AllOpen.Select(b => b.Name + " (" + b.Source + ")").ToList()
        : counter.StartsWith("objects.", StringComparison.Ordinal) ? ObjectNames(counter["objects.".Length..])
        : [];

    // The objects of a scene by path, for a report of what is left over.
    private static List<string> ObjectNames(string sceneName)
    {
        var names = new List<string>();
        foreach (var scene in Scenes.LoadedList.Append(Scenes.Kept).Where(s => s.Name == sceneName).Distinct())
            foreach (var root in scene.RootObjects) AddNames(root, "", names);
        return names;
    }

    private static void AddNames(SceneObject obj, string parent, List<string> names)
    {
        var path = parent.Length == 0 ? obj.Name : parent + "/" + obj.Name;
        names.Add(path);
        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++) AddNames(transform.GetChild(i).Owner, path, names);
    }

    /// <summary>What each open descriptor of the process points at (Linux), for a report.</summary>
    public static List<string> OpenFileTargets()
    {
        var targets = new List<string>();
        var fds = "/proc/self/fd";
        if (!Directory.Exists(fds)) return targets;
        foreach (var fd in Directory.EnumerateFileSystemEntries(fds))
        {
            try { targets.Add(new FileInfo(fd).LinkTarget ?? "?"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return targets;
    }
}
