namespace Tavra;

/// <summary>
/// The tree order of every transform in the loaded scenes: the loaded scenes' roots in order, then the kept
/// ones, each tree depth first. Worked out again only after a change of the trees (reparenting, sibling
/// moves, roots added or removed), and then in one walk, so asking during a steady frame costs nothing.
/// </summary>
internal static class TreeOrdering
{
    private static int version;
    private static int walkedVersion = -1;

    public static void Changed() => version++;

    /// <summary>Grows with every change of the trees.</summary>
    public static int Version => version;

    public static int Of(Transform t)
    {
        if (walkedVersion != version) Walk();
        return t.TreeOrderVersion == walkedVersion ? t.TreeOrderIndex : -1;
    }

    // The walk only numbers (it calls nothing that could change the trees), so it reads the scenes' lists in
    // place: pooled objects coming and going change the trees many times a second, and a copy each time adds up.
    private static void Walk()
    {
        walkedVersion = version;
        int next = 0;
        var loaded = Scenes.LoadedScenesInOrder;
        for (int s = 0; s < loaded.Count; s++) NumberAll(loaded[s].Roots, ref next);
        NumberAll(Scenes.Kept.Roots, ref next);
    }

    private static void NumberAll(List<Transform> transforms, ref int next)
    {
        for (int i = 0; i < transforms.Count; i++) Number(transforms[i], ref next);
    }

    private static void Number(Transform t, ref int next)
    {
        t.TreeOrderIndex = next++;
        t.TreeOrderVersion = walkedVersion;
        NumberAll(t.ChildList, ref next);
    }
}
