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

    /// <summary>Logs through the UI's channel, as the other controls do.</summary>
    public static void LogError(string message) =>
        DebugConsole.LogError(message, 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
}
