namespace Tavra;

/// <summary>
/// Where an object sits in its tree: parent, children in sibling order, and (see the spatial part)
/// its placement. Every scene object has exactly one.
/// </summary>
public partial class Transform : Component
{
    private readonly List<Transform> children = [];

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    /// <summary>The top of this tree (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The place among the siblings (among the scene's roots for a root).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            var siblings = Siblings();
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
        }
    }

    public void MoveToFirstSibling() => SiblingIndex = 0;

    public void MoveToLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>True when <paramref name="other"/> is this transform or one of its parents.</summary>
    public bool IsUnder(Transform? other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A child at a relative path of names ("a/b/c"), inactive ones included; null when absent.</summary>
    public Transform? FindChild(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (a root of its scene when null), as the last
    /// child. With <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; without,
    /// the local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (IsDestroyed) throw new InvalidOperationException("a destroyed transform cannot move");
        if (parent == Parent) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new ArgumentException("the new parent is destroyed", nameof(parent));
            if (parent.IsUnder(this)) throw new ArgumentException("a transform cannot move under itself or its own children", nameof(parent));
        }
        var worldPlacement = keepWorldPlacement ? CaptureWorld() : default;
        var scene = Owner.Scene;
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) World.AddRoot(Owner, scene);
        else parent.children.Add(this);
        if (keepWorldPlacement) RestoreWorld(worldPlacement);
        PlacementChanged();
        World.SyncTree(Owner);
    }

    /// <summary>Detaches without callbacks; used by destruction.</summary>
    internal void DetachForDestroy()
    {
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.children.Remove(this);
        Parent = null;
    }

    /// <summary>Takes over the tree place of the transform it replaces (see <see cref="SceneObject.Add{T}"/>).</summary>
    internal void TakePlaceOf(Transform old)
    {
        Parent = old.Parent;
        if (Parent is not null) Parent.children[Parent.children.IndexOf(old)] = this;
        else if (Owner.RootScene is Scene scene) scene.Roots[scene.Roots.IndexOf(old)] = this;
        foreach (var child in old.children)
        {
            child.Parent = this;
            children.Add(child);
        }
        old.children.Clear();
        old.Parent = null;
        CopyPlacement(old);
    }

    private List<Transform> Siblings() => Parent is not null ? Parent.children : World.RootTransforms(Owner);
}
