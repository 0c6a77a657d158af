namespace Tavra;

/// <summary>
/// The inactive object under which template objects live: they keep their own active flags (which
/// copies take), yet none of their components wakes, and no finder, camera or update reaches them.
/// </summary>
internal static class TemplateHolder
{
    private static SceneObject? holder;

    public static Transform Transform
    {
        get
        {
            // A new engine (after a reset) has a new template scene, so the holder is made again.
            if (!holder.IsAlive() || holder!.RootScene != Scenes.Templates)
                holder = Scenes.MakeIn(Scenes.Templates, () => new SceneObject("Templates", active: false));
            return holder.Transform;
        }
    }

    /// <summary>Builds a template's objects under the holder; returns its first root.</summary>
    public static SceneObject Build(TemplateDocument document, AssetBundle? bundle)
    {
        var parent = Transform;
        var roots = Scenes.MakeIn(Scenes.Templates, () => TemplateBuilder.Build(document, bundle, parent));
        return roots[0];
    }
}
