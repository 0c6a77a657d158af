using Tavra;

namespace Client.UI;

/// <summary>
/// The authoring step of view and item templates (the packer runs it over every template that holds
/// a refresh root): each root gets its pending controls by the collection pass and the panels,
/// children that host views or items, static-language controls and sub-view containers of its own
/// part of the tree; a view root also gets its refresh root when none was authored.
/// </summary>
public static class ViewTemplateCollector
{
    /// <summary>Fills the lists of every refresh root at or below <paramref name="root"/>, outermost first.</summary>
    public static List<CBaseRefresh> Collect(SceneObject root)
    {
        var roots = root.GetAllInChildren<CBaseRefresh>(includeInactive: true);
        foreach (var refresh in roots) refresh.CollectAuthoredLists();
        foreach (var view in root.GetAllInChildren<CRynViewBase>(includeInactive: true))
            view.cRefreshView ??= view.Owner.Get<CRefreshView>();
        return roots;
    }

    /// <summary>True when the type is a refresh root (a template holding one needs the step).</summary>
    public static bool IsRefreshRoot(Type? type) => type is not null && typeof(CBaseRefresh).IsAssignableFrom(type);
}
