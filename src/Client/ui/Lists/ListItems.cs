using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.UI;

/// <summary>What the two list views share about their item objects: getting one from the shared source
/// pool, and giving one back for real.</summary>
internal static class ListItems
{
    /// <summary>A copy of the template (tag "ui") from the module manager's source pool, or null.</summary>
    public static RectTransform? Make(string templateName)
    {
        if (string.IsNullOrEmpty(templateName)) return null;
        var pool = CModuleManager.getInstance()?.SourcePool;
        return pool?.GetSync(templateName, templateName, "ui")?.Transform as RectTransform;
    }

    /// <summary>Gives an item back to the pool through its refresh root (which takes its file name again);
    /// an item without one goes back under the template's name.</summary>
    public static void ReleaseForReal(Transform item, string templateName)
    {
        if (!item.IsAlive()) return;
        if (item.Owner.Get<CRefreshItem>() is { } refresh)
        {
            if (string.IsNullOrEmpty(refresh.strFileName)) refresh.strFileName = templateName;
            refresh.Release(true);
            return;
        }
        item.Owner.Name = templateName;
        CModuleManager.getInstance()?.SourcePool?.Add(item.Owner);
    }

    /// <summary>How many objects one batch of a build makes: the asked count per batch (0 or less: all at
    /// once), never more than the build makes; and how many batches the build takes.</summary>
    public static int Batches(int eachCount, int objects, out int perBatch)
    {
        int each = Math.Max(eachCount, 0);
        perBatch = Math.Min(each != 0 ? each : objects, objects);
        return (objects + perBatch - 1) / perBatch;
    }

    /// <summary>In play with an interval set, spreads the batches of a build over time (batch k after k
    /// intervals, through the list's delayed calls) and says true; else the batches are for the caller to run now.</summary>
    public static bool SpreadBatches(Component list, string batchMethod, int batches, float interval)
    {
        if (!(interval > 0 && Application.IsPlaying)) return false;
        for (int k = 0; k < batches; k++) list.CallLater(batchMethod, k * interval);
        return true;
    }

    /// <summary>Puts the item objects aside for the next build: the first <paramref name="keep"/> into the
    /// cache, the rest back to the pool; objects an interrupted build left in the cache count among them.
    /// Out of play the items named after <paramref name="itemName"/> under <paramref name="parent"/> are destroyed.</summary>
    public static void PutAside(Transform parent, List<RectTransform> items, List<RectTransform> cache, int keep, string templateName, string itemName)
    {
        if (Application.IsPlaying)
        {
            // The cache still holds what an interrupted build did not take: it joins the objects kept or released.
            cache.InsertRange(0, items);
            for (int i = cache.Count - 1; i >= 0 && i >= Math.Max(keep, 0); i--)
            {
                var surplus = cache[i];
                cache.RemoveAt(i);
                ReleaseForReal(surplus, templateName);
            }
            cache.RemoveAll(item => !item.IsAlive());
            return;
        }
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            if (child.Owner.Name.Contains(itemName, StringComparison.Ordinal)) child.Owner.DestroyNow();
        }
        cache.Clear();
    }

    /// <summary>The next item object: the first cached one, else a new copy of the template; the first
    /// new copy of a build gives the items their original scale.</summary>
    public static RectTransform? Take(List<RectTransform> cache, string templateName, bool firstOfBuild, ref Vector3 originScale)
    {
        if (cache.Count > 0)
        {
            var cached = cache[0];
            cache.RemoveAt(0);
            return cached;
        }
        var item = Make(templateName);
        if (item is not null && firstOfBuild && item.LocalScale != originScale) originScale = item.LocalScale;
        return item;
    }

    /// <summary>The scale an item shows at: its original scale times the list's item scale.</summary>
    public static Vector3 ItemScale(Vector3 originScale, Vector3 itemsScale) =>
        new(originScale.X * itemsScale.X, originScale.Y * itemsScale.Y, originScale.Z * itemsScale.Z);

    /// <summary>Joins the item's refresh root to the list's view and adds it to the roots the callback fills.</summary>
    public static void AddRefreshRoot(RectTransform item, CBaseRefresh? refresh, List<CRefreshItem> roots)
    {
        if (item.Owner.Get<CRefreshItem>() is not { } root || refresh is null) return;
        root.strViewName = refresh.strViewName;
        root.InitViewBase(refresh.viewBase);
        roots.Add(root);
    }

    /// <summary>The completion notifications of a build, once each per setting: the callback, then the
    /// named event (which the callback may have set).</summary>
    public static void NotifyFinished(ref EVENT_VOID? callBack, ref string eventName, Action<string, object?> sendEvent)
    {
        var call = callBack;
        callBack = null;
        call?.Invoke();
        if (string.IsNullOrEmpty(eventName)) return;
        string name = eventName;
        eventName = "";
        sendEvent(name, "");
    }

    /// <summary>Lets the refresh roots of the items go without giving the items back.</summary>
    public static void ReleaseRoots(List<RectTransform> items)
    {
        foreach (var item in items)
            if (item.IsAlive() && item.Owner.Get<CRefreshItem>() is { } root) root.Release(false);
    }

    /// <summary>Logs through the UI's channel, as the other controls do.</summary>
    public static void LogError(string message) =>
        DebugConsole.LogError(message, 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
}
