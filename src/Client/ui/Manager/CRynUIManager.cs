using System.Text;
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// The one object through which the framework and the scripts reach the game's screens: the
/// registry of open views, the routing of every UI event to the script states, screen-to-UI
/// positions, a small cache of parked UI objects and appending script text to files.
/// </summary>
public sealed class CRynUIManager : IWorkService, IUIEventTranslator
{
    public const int DefaultCacheCount = 10;

    private static Dictionary<string, CRynViewBase> m_dicViewBase = new(StringComparer.Ordinal);
    public static int ScreenWidth;
    public static int ScreenHeight;

    /// <summary>The UI screen's size in UI units (width, height, then the position a screen-sized
    /// widget takes), and UI units a screen pixel; recorded from the UI root by <see cref="CWidgetTools.initRoot"/>.</summary>
    public static Vector4 WidgetScreenSize = new(1280, 768, 0, 0);
    public static float ScreenHeightScale = 1;

    public SceneObject? m_goRoot;
    private readonly List<SceneObject> _lstCache = new();
    public int IntCacheCount = DefaultCacheCount;

    public static CRynUIManager getInstance()
    {
        bool made = !CSingleton<CRynUIManager>.HasInstance;
        var manager = CSingleton<CRynUIManager>.getInstance();
        if (!made) return manager;
        manager.init();
        CFaceManager.getInstance().initFace();
        CUITool.DEFAULT_MATERIAL = BuiltinResources.Load<Material>(CUITool.DefaultMaterialPath);
        return manager;
    }

    public void init()
    {
        CWidgetTools.initRoot();
        CUICameraTools.ListenForPressesOnNothing();
        m_dicViewBase = new Dictionary<string, CRynViewBase>(StringComparer.Ordinal);
        ScreenHeight = Application.ScreenHeight;
        ScreenWidth = Application.ScreenWidth;
        ScriptServices.UICamera ??= ToolkitUICameraSource.Instance;
    }

    public void release()
    {
        m_dicViewBase.Clear();
        _lstCache.Clear();
    }

    public void onLateUpdate() => Tavra.Widgets.WidgetScreenRoot.ScreenResized = false;

    public CRynViewBase? GetViewBase(string viewName) => m_dicViewBase.TryGetValue(viewName, out var view) ? view : null;

    /// <summary>Registers a view; the first registration of a name stays.</summary>
    public void AddViewBase(string view_name, CRynViewBase viewBase) => m_dicViewBase.TryAdd(view_name, viewBase);

    public void RemoveViewBase(string view_name) => m_dicViewBase.Remove(view_name);

    public void ForeachViewBases(EVENT_ELEMENT? LoopCall)
    {
        if (LoopCall is null) return;
        foreach (var view in m_dicViewBase.Values.ToArray()) LoopCall(view);
    }

    /// <summary>
    /// Routes one UI event by its send type ("NET", "MAIN", "BOTH", exact): the network state gets it
    /// queued, the main state at once; with the network merged into the main thread everything goes
    /// to the main state. The network state gets its own copy of a click record, since the view refills
    /// its record for the next event before the network thread runs.
    /// </summary>
    public void sendEvent(string strEventID, object? oParams, string sendType, int eventType)
    {
        if (!GlobalConfigure.MERGE_THREAD)
        {
            if (sendType is "BOTH" or "NET")
                ScriptServices.NetworkMonitor?.callLuaFunc(strEventID, oParams is TButtonClickData data ? data.Copy() : oParams, eventType);
            if (sendType != "BOTH" && sendType != "MAIN") return;
        }
        ScriptServices.MainWork?.MainLua?.SyncCallLua("Execute_eventDispatch", strEventID, oParams, eventType, false);
    }

    public void updateUIInputByUser(string strViewName, IUpdateControl updateTarget, object? objValue)
    {
        var view = GetViewBase(strViewName);
        if (view.IsAlive()) view!.updateUIInputByUser(updateTarget, objValue);
    }

    public SceneObject copyUI(SceneObject target)
    {
        var copy = ObjectCopier.Copy(target, null);
        copy.Transform.Position = target.Transform.Position;
        copy.Transform.EulerAngles = target.Transform.EulerAngles;
        return copy;
    }

    public Vector3 ScreenPointToPositionPoint(Vector3 screenPoint)
    {
        double s = ScreenHeightScale;
        return new Vector3(
            (float)(s * screenPoint.X - WidgetScreenSize.X * 0.5 + 20),
            (float)(s * screenPoint.Y - WidgetScreenSize.Y * 0.5 + 20),
            screenPoint.Z);
    }

    /// <summary>Where to show a panel of a size beside a target: right of it unless that passes the
    /// screen's right edge, below it unless that passes the bottom.</summary>
    public Vector3 GetShowPlace(Vector3 targetScreenPosition, Vector3 targetSize, Vector3 distance)
    {
        float sw = targetSize.X / ScreenHeightScale, sh = targetSize.Y / ScreenHeightScale;
        float dx = distance.X / ScreenHeightScale, dy = distance.Y / ScreenHeightScale;
        float tx = targetScreenPosition.X, ty = targetScreenPosition.Y;
        float x = sw + tx + dx > ScreenWidth ? tx - sw - dx : tx + dx;
        float y = ty - sh - dy < 0 ? sh + dy + ty : ty - dy;
        return ScreenPointToPositionPoint(new Vector3(x, y, 0));
    }

    public Vector3 GetShowPlace(float tx, float ty, float tz, float sw, float sh, float dx, float dy) =>
        GetShowPlace(new Vector3(tx, ty, tz), new Vector3(sw, sh, 0), new Vector3(dx, dy, 0));

    /// <summary>Parks an object (scaled to nothing); when the cache is full the oldest comes back to be
    /// disposed of. A cache with no room gives the object itself back.</summary>
    public SceneObject? AddCache(SceneObject go)
    {
        go.Transform.LocalScale = Vector3.Zero;
        if (IntCacheCount < 1) return go;
        if (_lstCache.Count < IntCacheCount)
        {
            _lstCache.Add(go);
            return null;
        }
        var evicted = _lstCache[0];
        _lstCache.RemoveAt(0);
        _lstCache.Add(go);
        return evicted;
    }

    /// <summary>The last parked object of that name, taken out of the cache; null when none.</summary>
    public SceneObject? GetCache(string strFileName)
    {
        for (int i = _lstCache.Count - 1; i >= 0; i--)
        {
            if (_lstCache[i].Name != strFileName) continue;
            var found = _lstCache[i];
            _lstCache.RemoveAt(i);
            return found;
        }
        return null;
    }

    /// <summary>Appends the text's UTF-8 bytes to "name.lua" in the data folder. A name that would
    /// leave the folder is refused.</summary>
    public void SaveFile(string strValue, string strFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(strFileName);
        string folder = Path.GetFullPath(GlobalPath.PATH_PERSISIONTENTDATA);
        string path = Path.GetFullPath(Path.Combine(folder, strFileName + ".lua"));
        if (!path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("file name leaves the data folder: " + strFileName, nameof(strFileName));
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
        var bytes = Encoding.UTF8.GetBytes(strValue ?? "");
        stream.Write(bytes, 0, bytes.Length);
    }
}
