namespace Tavra;

/// <summary>
/// Scenes by build index. A scene is registered with a builder that makes its objects in code
/// (a template loader is one such builder). Loads and unloads are queued and take effect at the end
/// of the frame, in the order asked; then <see cref="Loaded"/> reports each new scene. Scene 0 is the
/// start scene: when it is registered, the first frame loads it unless a load was already asked for.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<int, (string Name, Action<Scene> Build)> Registered = [];
    private static readonly List<Scene> LoadedScenes = [];
    private static readonly List<SceneOperation> Queue = [];
    private static Scene? building;
    private static bool anyLoadAsked;

    static Scenes() => Reset();

    /// <summary>Reports each scene once its objects are built, with its build index.</summary>
    public static event Action<Scene>? Loaded;

    /// <summary>The scene new objects go to.</summary>
    public static Scene Active { get; private set; } = null!;

    /// <summary>Holds the objects kept across scene loads; searched after the loaded scenes.</summary>
    public static Scene Kept { get; private set; } = null!;

    /// <summary>Holds the template objects of bundles and of the built-in store, out of reach of finders, cameras and updates.</summary>
    internal static Scene Templates { get; private set; } = null!;

    /// <summary>The loaded scenes in load order (the kept objects' scene not among them).</summary>
    public static IReadOnlyList<Scene> LoadedList => LoadedScenes;

    /// <summary>Registers (or replaces) the builder of the scene with that build index.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "build indexes start at 0");
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Registered[buildIndex] = (name, build);
    }

    public static bool IsRegistered(int buildIndex) => Registered.ContainsKey(buildIndex);

    /// <summary>The loaded scene with that build index, or null.</summary>
    public static Scene? Get(int buildIndex) => LoadedScenes.Find(s => s.BuildIndex == buildIndex);

    /// <summary>Queues a load; it happens at the end of this frame.</summary>
    public static SceneOperation Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single)
    {
        anyLoadAsked = true;
        var op = new SceneOperation(buildIndex, mode, unload: false);
        if (!Registered.ContainsKey(buildIndex)) Fail(op, "no scene is registered with build index " + Text(buildIndex));
        else Queue.Add(op);
        return op;
    }

    /// <summary>
    /// Queues the load of a scene by name: a scene of an open bundle (read and checked on a worker, with
    /// real progress on the operation; built at the end of the first frame after it is ready, loads asked
    /// for later waiting behind it), else a registered scene of that name.
    /// </summary>
    public static SceneOperation Load(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        anyLoadAsked = true;
        if (SceneBundles.Prepare(name) is { } preparation)
        {
            var fromBundle = new SceneOperation(-1, mode, unload: false) { SceneName = name, Preparation = preparation };
            Queue.Add(fromBundle);
            return fromBundle;
        }
        foreach (var (index, registered) in Registered)
            if (registered.Name == name) return Load(index, mode);
        var op = new SceneOperation(-1, mode, unload: false) { SceneName = name };
        Fail(op, "no open bundle holds a scene named " + name + " and no scene of that name is registered");
        return op;
    }

    /// <summary>Queues the unload of the loaded scene with that build index; it happens at the end of this frame.</summary>
    public static SceneOperation Unload(int buildIndex)
    {
        var op = new SceneOperation(buildIndex, SceneLoadMode.Additive, unload: true);
        Queue.Add(op);
        return op;
    }

    /// <summary>Makes a loaded scene the one new objects go to.</summary>
    public static void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene == Kept) throw new ArgumentException("only a loaded scene can be active", nameof(scene));
        Active = scene;
    }

    /// <summary>While a scene is built, its builder's objects go to it.</summary>
    internal static Scene SceneForNewObjects => building ?? Active;

    /// <summary>Runs <paramref name="make"/> with new objects going to <paramref name="scene"/>.</summary>
    internal static T MakeIn<T>(Scene scene, Func<T> make)
    {
        var saved = building;
        building = scene;
        try
        {
            return make();
        }
        finally
        {
            building = saved;
        }
    }

    internal static void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root;
        if (root.Owner.RootScene == Kept || root.IsDestroyed) return;
        World.RemoveRoot(root.Owner);
        World.AddRoot(root.Owner, Kept);
    }

    internal static void Reset()
    {
        Loaded = null;
        Registered.Clear();
        LoadedScenes.Clear();
        Queue.Clear();
        building = null;
        anyLoadAsked = false;
        Kept = new Scene(-1, "KeptAcrossLoads") { IsLoaded = true };
        Templates = new Scene(-1, "Templates");
        Active = new Scene(-1, "Untitled") { IsLoaded = true };
        LoadedScenes.Add(Active);
    }

    /// <summary>The first frame loads the start scene, unless some load was asked for already.</summary>
    internal static void LoadStartSceneIfNeeded()
    {
        if (anyLoadAsked || !Registered.ContainsKey(0)) return;
        anyLoadAsked = true;
        Complete(new SceneOperation(0, SceneLoadMode.Single, unload: false));
    }

    /// <summary>Completes the queued operations; loads asked for meanwhile wait for the next frame.</summary>
    internal static void CompleteQueued()
    {
        if (Queue.Count == 0) return;
        // A scene still being read from its bundle holds back the operations queued after it, so they keep their order.
        int ready = Queue.FindIndex(op => op.Preparation is { IsReady: false });
        var batch = (ready < 0 ? Queue : Queue.GetRange(0, ready)).ToArray();
        Queue.RemoveRange(0, batch.Length);
        foreach (var op in batch) Complete(op);
    }

    /// <summary>The loaded scenes' own list, for walks that change nothing.</summary>
    internal static List<Scene> LoadedScenesInOrder => LoadedScenes;

    /// <summary>Roots of the loaded scenes, then the kept ones, in order.</summary>
    internal static IEnumerable<Transform> AllRoots()
    {
        foreach (var scene in LoadedScenes.ToArray())
            foreach (var root in scene.Roots.ToArray()) yield return root;
        foreach (var root in Kept.Roots.ToArray()) yield return root;
    }

    private static void Complete(SceneOperation op)
    {
        if (op.IsUnload) CompleteUnload(op);
        else CompleteLoad(op);
    }

    private static void CompleteLoad(SceneOperation op)
    {
        string name;
        Action<Scene> build;
        if (op.Preparation is { } preparation)
        {
            if (preparation.Error is { } error)
            {
                Fail(op, "scene " + op.SceneName + " cannot be loaded: " + error);
                return;
            }
            (name, build) = (op.SceneName!, preparation.Build);
        }
        else (name, build) = Registered[op.BuildIndex];
        var scene = new Scene(op.BuildIndex, name) { IsLoaded = true };
        var closing = op.Mode == SceneLoadMode.Single ? LoadedScenes.ToArray() : [];
        LoadedScenes.Add(scene);
        // Active first: what the closing scenes' callbacks make goes to the new scene, not to one that is gone.
        if (op.Mode == SceneLoadMode.Single)
        {
            Active = scene;
            Time.SceneLoadedAt = Time.FrameTime;
        }
        foreach (var old in closing) Close(old);
        building = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            building = null;
        }
        op.Scene = scene;
        op.Finish();
        try
        {
            Loaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static void CompleteUnload(SceneOperation op)
    {
        var scene = Get(op.BuildIndex);
        if (scene is null)
        {
            Fail(op, "no loaded scene has build index " + Text(op.BuildIndex));
            return;
        }
        if (LoadedScenes.Count == 1)
        {
            Fail(op, "the last loaded scene cannot be unloaded (build index " + Text(op.BuildIndex) + ")");
            return;
        }
        if (Active == scene) Active = LoadedScenes.Find(s => s != scene)!;
        Close(scene);
        op.Scene = scene;
        op.Finish();
    }

    private static void Close(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) root.Owner.DestroyNow();
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
        TreeOrdering.Changed();
    }

    private static void Fail(SceneOperation op, string error)
    {
        EngineLog.Error(error);
        op.Finish(error);
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
