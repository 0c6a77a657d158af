namespace Tavra;

/// <summary>
/// An object of a scene: a name, an active flag, a layer, a tag, a transform and components.
/// A new object goes to the scene being built, or else to the active scene, as a root.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private string name;
    private string tag = "";
    private int layer;
    private bool active = true;

    /// <param name="name">The object's name (used by path and name finds).</param>
    /// <param name="active">Start inactive to finish setting the object up before its components wake.</param>
    public SceneObject(string name = "Object", bool active = true)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.active = active;
        Transform = new Transform();
        World.Attach(this, Transform);
        World.AddRoot(this, Scenes.SceneForNewObjects);
    }

    public override string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Transform Transform { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value || IsDestroyed) return;
            active = value;
            World.SyncTree(this);
        }
    }

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner.active) return false;
            return true;
        }
    }

    /// <summary>The layer, 0 to 31 (cameras draw the layers in their mask).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0 to 31");
            layer = value;
            Renderer.RefreshCachesOf(this);
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The scene of this object's root.</summary>
    public Scene Scene => Transform.Root.Owner.RootScene!;

    /// <summary>Set on root objects only.</summary>
    internal Scene? RootScene { get; set; }

    internal bool DestroyQueued { get; set; }

    internal bool Destroying { get; set; }

    /// <summary>True while the object's destruction runs (its components hear they are going): it can no
    /// longer move or take a parent, so code that would park it elsewhere lets it go instead.</summary>
    public bool IsBeingDestroyed => Destroying && !IsDestroyed;

    internal List<Component> Components => components;

    /// <summary>Every component, the transform first, in the order they were added.</summary>
    public IReadOnlyList<Component> AllComponents => components;

    /// <summary>Adds a component. Adding a kind of transform replaces the object's transform.</summary>
    public T Add<T>() where T : Component, new() => (T)World.AddComponent(this, typeof(T));

    /// <summary>Adds a component by type (for loaders that know the type only by name).</summary>
    public Component Add(Type componentType) => World.AddComponent(this, componentType);

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T found && !c.IsDestroyed) return found;
        return null;
    }

    public bool TryGet<T>(out T found) where T : class
    {
        found = Get<T>()!;
        return found is not null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    /// <summary>Appends every <typeparamref name="T"/> of this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T found && !c.IsDestroyed) results.Add(found);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, in tree order.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree) return null;
        return FirstInTree<T>(this, includeInactive);
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, in tree order.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInTree) CollectInTree(this, includeInactive, list);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents, nearest first.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.Owner.Get<T>() is T found) return found;
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => World.DestroyLater(this);

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyNow() => World.DestroyNow(this);

    /// <summary>Keeps this object's tree when a scene is loaded in place of the others (applies to its root).</summary>
    public void KeepAcrossSceneLoads() => Scenes.Keep(this);

    /// <summary>
    /// Calls every method named <paramref name="method"/> on this object's components, with
    /// <paramref name="argument"/> when the method takes one. Returns whether any component had one.
    /// </summary>
    public bool SendMessage(string method, object? argument = null, bool requireReceiver = false) =>
        Messages.Send(this, method, argument, requireReceiver);

    /// <summary>The object at a path of names from a root, such as "Root/UI Root", in the loaded scenes.</summary>
    public static SceneObject? FindByPath(string path, bool includeInactive = false) => Finder.ByPath(path, includeInactive);

    /// <summary>The first object of that name in the loaded scenes, in tree order.</summary>
    public static SceneObject? FindByName(string name, bool includeInactive = false) => Finder.ByName(name, includeInactive);

    /// <summary>A path when <paramref name="pathOrName"/> holds a "/", else a name.</summary>
    public static SceneObject? Find(string pathOrName, bool includeInactive = false) =>
        pathOrName.Contains('/') ? FindByPath(pathOrName, includeInactive) : FindByName(pathOrName, includeInactive);

    /// <summary>The first object with that tag in the loaded scenes, in tree order.</summary>
    public static SceneObject? FindByTag(string tag, bool includeInactive = false) => Finder.ByTag(tag, includeInactive);

    /// <summary>The first <typeparamref name="T"/> on an active object in the loaded scenes, in tree order.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class => Finder.Component<T>(includeInactive);

    /// <summary>Every <typeparamref name="T"/> in the loaded scenes, in tree order.</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class => Finder.Components<T>(includeInactive);

    private static T? FirstInTree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.Get<T>() is T found) return found;
        foreach (var child in obj.Transform.ChildList)
        {
            if (!includeInactive && !child.Owner.active) continue;
            if (FirstInTree<T>(child.Owner, includeInactive) is T inChild) return inChild;
        }
        return null;
    }

    private static void CollectInTree<T>(SceneObject obj, bool includeInactive, List<T> results) where T : class
    {
        obj.GetAll(results);
        foreach (var child in obj.Transform.ChildList)
            if (includeInactive || child.Owner.active) CollectInTree(child.Owner, includeInactive, results);
    }
}
