/*
 * Walks the transform trees of the loaded roots depth first, a parent before its children, and
 * single-result lookups stop at the first hit. Name and tag lookups share one predicate walk,
 * paths match one name per level, and component lookups hand each root to the tree search of
 * SceneObject. Unless inactive objects are included, an inactive object hides its whole subtree.
 */
namespace Tavra;

/// <summary>Finds objects and components in the loaded scenes (and the kept objects), in tree order.</summary>
internal static class Finder
{
    public static SceneObject? ByPath(string path, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Empty parts are dropped, so "/Root//UI" searches like "Root/UI", and "/" alone finds
        // nothing.
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var root in Scenes.AllRoots())
        {
            if (root.Owner.Name != parts[0]) continue;
            // Part 0 is matched already, so the descent starts at 1; a dead end moves on to the
            // next root of that name.
            if (Descend(root, parts, 1, includeInactive) is SceneObject found) return found;
        }
        return null;
    }

    public static SceneObject? ByName(string name, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(name);
        return First(t => t.Owner.Name == name, includeInactive)?.Owner;
    }

    public static SceneObject? ByTag(string tag, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return First(t => t.Owner.Tag == tag, includeInactive)?.Owner;
    }

    public static T? Component<T>(bool includeInactive) where T : class
    {
        foreach (var root in Scenes.AllRoots())
        {
            if (!includeInactive && !root.Owner.Active) continue;
            if (root.Owner.GetInChildren<T>(includeInactive) is T found) return found;
        }
        return null;
    }

    public static List<T> Components<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        // An inactive root needs no test here: it yields an empty list unless inactive objects are
        // included.
        foreach (var root in Scenes.AllRoots())
            list.AddRange(root.Owner.GetAllInChildren<T>(includeInactive));
        return list;
    }

    // Siblings may share a name, so a path that dead-ends under one is tried under the next.
    private static SceneObject? Descend(Transform at, string[] parts, int next, bool includeInactive)
    {
        if (!includeInactive && !at.Owner.Active) return null;
        // For "A/B", A is entered with next = 1 and B with next = 2, the length, so B is returned.
        if (next == parts.Length) return at.Owner;
        foreach (var child in at.ChildList)
        {
            if (child.Owner.Name != parts[next]) continue;
            if (Descend(child, parts, next + 1, includeInactive) is SceneObject found) return found;
        }
        return null;
    }

    private static Transform? First(Func<Transform, bool> match, bool includeInactive)
    {
        foreach (var root in Scenes.AllRoots())
            if (FirstBelow(root, match, includeInactive) is Transform found) return found;
        return null;
    }

    private static Transform? FirstBelow(Transform t, Func<Transform, bool> match, bool includeInactive)
    {
        // The object's own flag is enough, because the walk reaches it only through parents that
        // passed this test.
        if (!includeInactive && !t.Owner.Active) return null;
        if (match(t)) return t;
        foreach (var child in t.ChildList)
            if (FirstBelow(child, match, includeInactive) is Transform found) return found;
        return null;
    }
}
