namespace Tavra;

/// <summary>A loaded scene: its build index, its name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The index the scene was registered under; -1 for the scenes the engine makes itself.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects, in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots.ConvertAll(t => t.Owner);

    internal List<Transform> Roots { get; } = [];

    public override string ToString() => Name + " (" + BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
