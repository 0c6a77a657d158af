using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.World;

/// <summary>
/// An avatar's named mark points: places on its model (usually bones) where widgets hang: weapons, wings,
/// treasures, effects, riders. Each point is resolved on the current model from a stored path; "root" is
/// always the avatar object itself. Widgets follow the avatar's size and layer and go back to the pool
/// when they are taken off with recovery.
/// </summary>
[TemplateData]
public sealed class AvatarMarkPoint
{
    public const string RootPoint = "root";

    /// <summary>One mark point and the widgets hung on it, in the order added.</summary>
    public sealed class MarkPoint
    {
        public string name = "";
        public string path = "";
        public SceneObject? point;
        public List<SceneObject?> lstWidgets = new();
        public float m_currentSize = 1f;

        // A point inside the model is scaled with the model already, so its widgets keep scale 1 there;
        // elsewhere (the avatar object, points outside the model) they take the avatar's size.
        internal bool insideModel;

        private float WidgetScale => insideModel ? 1f : m_currentSize;

        public void setPoint(SceneObject? tPoint)
        {
            point = tPoint;
            if (point is not null) updateLayer(point.Layer);
        }

        /// <summary>Hangs every live widget under the point again, placed and sized afresh, and shows it.</summary>
        public void refresh()
        {
            if (point is null) return;
            foreach (var w in lstWidgets)
            {
                if (!w.IsAlive()) continue;
                Place(w!);
                w!.Active = true;
            }
        }

        private void Place(SceneObject widget)
        {
            widget.Transform.SetParent(point!.Transform, false);
            widget.Transform.LocalPosition = Vector3.Zero;
            widget.Transform.LocalEulerAngles = Vector3.Zero;
            widget.Transform.LocalScale = Vector3.One * WidgetScale;
        }

        /// <summary>Widget particles follow the avatar size; widget transforms inside the model follow the model.</summary>
        public void reSize(float size)
        {
            if (m_currentSize == size) return;
            float from = m_currentSize;
            m_currentSize = size;
            foreach (var w in lstWidgets)
                if (w.IsAlive()) AvatarRender.ResizeParticlesUnder(w!, from, size);
        }

        public void addWidget(SceneObject? widget, string rename)
        {
            if (widget is null || lstWidgets.Contains(widget)) return;
            if (!string.IsNullOrEmpty(rename)) widget.Name = rename;
            AvatarRender.ResizeParticlesUnder(widget, 1f, m_currentSize);
            lstWidgets.Add(widget);
            if (point is null)
            {
                // Waits inactive until the point is resolved on a model.
                widget.Active = false;
                return;
            }
            if (widget.Layer != point.Layer) SetLayerWithRenderers(widget, point.Layer);
            Place(widget);
        }

        public void removeWidget(string name, bool boolRecover)
        {
            for (int i = 0; i < lstWidgets.Count;)
            {
                var w = lstWidgets[i];
                if (w.IsAlive() && w!.Name == name)
                {
                    lstWidgets.RemoveAt(i);
                    TakeOff(w, boolRecover, undoSize: boolRecover);
                }
                else i++;
            }
        }

        public void removeWidget(SceneObject? target, bool boolRecover)
        {
            for (int i = 0; i < lstWidgets.Count; i++)
            {
                var w = lstWidgets[i];
                if (!w.IsAlive() || !ReferenceEquals(w, target)) continue;
                lstWidgets.RemoveAt(i);
                TakeOff(w!, boolRecover, undoSize: boolRecover);
                return;
            }
        }

        public SceneObject? getWidget(string name)
        {
            foreach (var w in lstWidgets)
            {
                if (!w.IsAlive())
                {
                    DebugConsole.LogFile("not find widget = " + name);
                    continue;
                }
                if (w!.Name == name) return w;
            }
            return null;
        }

        public void clearWidgets(bool boolRecover)
        {
            foreach (var w in lstWidgets)
                if (w.IsAlive()) TakeOff(w!, boolRecover, undoSize: true);
            lstWidgets.Clear();
        }

        // Recovery undoes the sizing, resets a widget avatar and hands the widget back to the pool; without
        // recovery the widget is parked under the root object as it is.
        private void TakeOff(SceneObject widget, bool recover, bool undoSize)
        {
            if (undoSize)
            {
                AvatarRender.ResizeParticlesUnder(widget, m_currentSize, 1f);
                if (WidgetScale != 0) widget.Transform.LocalScale /= WidgetScale;
            }
            if (recover)
            {
                widget.Get<CAvatar>()?.reset();
                // Not getInstance: after a restart's release that would open the package again for nothing.
                (CResourceManager.g_instance ?? CResourceManager.getInstance()).recoverObject(widget);
            }
            else CRoot.AddChild(widget);
        }

        public void displayWidgets(bool value)
        {
            foreach (var w in lstWidgets)
                if (w.IsAlive()) w!.Active = value;
        }

        public void updateLayer(int layerid)
        {
            if (point is null) return;
            point.Layer = layerid;
            foreach (var w in lstWidgets)
                if (w.IsAlive() && w!.Layer != layerid) SetLayerWithRenderers(w, layerid);
        }

        public void playerAnimation(string animationName)
        {
            foreach (var w in lstWidgets)
                if (w.IsAlive() && w!.Get<CAvatar>() is { } rider) rider.animationMotion.play(animationName);
        }

        /// <summary>Hangs this point's live widgets on another avatar's point under their own names; this list ends empty.</summary>
        public void SetPointObjectToOtherPoint(MarkPoint other)
        {
            foreach (var w in lstWidgets)
                if (w.IsAlive()) other.addWidget(w, w!.Name);
            lstWidgets.Clear();
        }
    }

    public List<string> lstMarkPointAbsPath = new();
    [NotInTemplate] public List<SceneObject> lstMarkPoint = new();
    private readonly Dictionary<string, MarkPoint> m_dicMarkPoint = new();
    private SceneObject? m_model;
    private SceneObject? m_avatar;

    /// <summary>An object and the objects of its active skinned renderers take the layer.</summary>
    internal static void SetLayerWithRenderers(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var r in obj.GetAllInChildren<SkinnedRenderer>(includeInactive: false))
            r.Owner.Layer = layer;
    }

    /// <summary>Builds the table from the stored paths (each named after its last segment) and "root".
    /// A path ending in "root", or a second path ending alike, is refused with a warning; the first stays.</summary>
    public void onAwake(SceneObject avatar)
    {
        m_avatar = avatar;
        m_dicMarkPoint.Clear();
        foreach (var path in lstMarkPointAbsPath)
        {
            if (string.IsNullOrEmpty(path)) continue;
            string name = path[(path.LastIndexOf('/') + 1)..];
            if (name == RootPoint || m_dicMarkPoint.ContainsKey(name))
            {
                DebugConsole.LogWarn("markpoint " + name + " has existed in list");
                continue;
            }
            m_dicMarkPoint[name] = new MarkPoint { name = name, path = path };
        }
        m_dicMarkPoint[RootPoint] = new MarkPoint { name = RootPoint, point = avatar };
    }

    /// <summary>Resolves the points that have none for a new model; a path's first segment "avatar" stands
    /// for the model, looked up under the avatar object.</summary>
    public void setModel(SceneObject? avatar)
    {
        if (avatar is null || ReferenceEquals(avatar, m_model)) return;
        m_model = avatar;
        lstMarkPoint.Clear();
        var holder = avatar.Transform.Parent;
        foreach (var mark in m_dicMarkPoint.Values)
        {
            if (mark.point.IsAlive() || string.IsNullOrEmpty(mark.path)) continue;
            string path = ModelPath(mark.path, avatar.Name);
            var found = holder?.FindChild(path)?.Owner;
            if (found is null)
            {
                DebugConsole.LogError("not find point path " + mark.path + " gameobject name " + (m_avatar?.Name ?? ""));
                continue;
            }
            lstMarkPoint.Add(found);
            mark.insideModel = found.Transform.IsUnder(avatar.Transform);
            mark.setPoint(found);
            mark.refresh();
        }
    }

    // Only a first segment "avatar" names the model: bone names that merely hold the word stay as they are.
    internal static string ModelPath(string path, string modelName) =>
        path == "avatar" ? modelName : path.StartsWith("avatar/", StringComparison.Ordinal) ? modelName + path[6..] : path;

    public void reSize(float size)
    {
        foreach (var mark in m_dicMarkPoint.Values) mark.reSize(size);
    }

    /// <summary>The stored paths of <see cref="lstMarkPoint"/>: names up to (not including) an ancestor named
    /// <paramref name="strRootName"/> or the top.</summary>
    public void changeMarkPointToAbsPath(bool clearSource, string strRootName)
    {
        lstMarkPointAbsPath.Clear();
        foreach (var obj in lstMarkPoint)
        {
            if (!obj.IsAlive()) continue;
            string path = obj.Name;
            for (var up = obj.Transform.Parent; up is not null && up.Owner.Name != strRootName; up = up.Parent)
                path = up.Owner.Name + "/" + path;
            lstMarkPointAbsPath.Add(path);
        }
        if (clearSource) lstMarkPoint.Clear();
    }

    public SceneObject? getMarkPoint(string strName) =>
        m_dicMarkPoint.TryGetValue(strName, out var mark) && mark.point.IsAlive() ? mark.point : m_model.IsAlive() ? m_model : null;

    public Vector3 getMarkPointPosition(string strName) =>
        getMarkPoint(strName) is { } p ? p.Transform.Position : new Vector3(0, -100000, 0);

    public Vector3 getMarkPointEuler(string strName) =>
        getMarkPoint(strName) is { } p ? p.Transform.EulerAngles : Vector3.Zero;

    public MarkPoint? GetMarkPoint(string strName) => m_dicMarkPoint.GetValueOrDefault(strName);

    public void unserialMarkPointPath(Transform model, string strPath, string strName) { }

    public void addMarkPoint(SceneObject? gObj, string name)
    {
        if (gObj is null) return;
        if (m_dicMarkPoint.ContainsKey(name))
        {
            DebugConsole.LogWarn("markpoint " + name + " has existed in list");
            return;
        }
        m_dicMarkPoint[name] = new MarkPoint { name = name, point = gObj, insideModel = m_model is not null && gObj.Transform.IsUnder(m_model.Transform) };
    }

    public void attachToMarkPoint(SceneObject? obj, string name)
    {
        if (obj is null || getMarkPoint(name) is not { } point) return;
        obj.Transform.SetParent(point.Transform, true);
    }

    public void addWidgetToMarkPoint(string objName, string markPName)
    {
        if (string.IsNullOrEmpty(objName) || string.IsNullOrEmpty(markPName)) return;
        if (CModuleManager.getInstance()?.SourcePool?.GetSync(objName, objName, "") is { } obj) addWidgetToMarkPoint(obj, markPName);
    }

    public void addWidgetToMarkPoint(string strBundleName, string objName, string markPName)
    {
        if (string.IsNullOrEmpty(strBundleName) || string.IsNullOrEmpty(objName) || string.IsNullOrEmpty(markPName)) return;
        if (CModuleManager.getInstance()?.SourcePool?.GetSync(strBundleName, objName, "") is { } obj) addWidgetToMarkPoint(obj, markPName);
    }

    public void addWidgetToMarkPoint(SceneObject? obj, string markPName)
    {
        if (obj is null) return;
        if (!m_dicMarkPoint.TryGetValue(markPName, out var mark))
        {
            DebugConsole.LogWarn("can not find the markPoint " + markPName + " in list");
            mark = m_dicMarkPoint[RootPoint];
        }
        mark.addWidget(obj, "");
    }

    public void addObjectToMarkPoint(SceneObject? obj, string markPName) => addWidgetToMarkPoint(obj, markPName);

    public void removeWidgetInMarkPoint(string markPName, string ObjectName, bool boolRecover) =>
        GetMarkPoint(markPName)?.removeWidget(ObjectName, boolRecover);

    public void removeObjectInMarkPoint(string markPName, string ObjectName) => removeWidgetInMarkPoint(markPName, ObjectName, true);

    public void removeWidgetObjectInMarkPoint(string markPName, SceneObject? target, bool boolRecover) =>
        GetMarkPoint(markPName)?.removeWidget(target, boolRecover);

    public SceneObject? getMarkPointWidget(string markPName, string ObjectName) => GetMarkPoint(markPName)?.getWidget(ObjectName);

    public void clearMarkPointWidgets(string markPName, bool boolRecover) => GetMarkPoint(markPName)?.clearWidgets(boolRecover);

    public void clearMarkPointObjects(string markPName, bool boolRecover) => clearMarkPointWidgets(markPName, boolRecover);

    public void clearAllWidgets()
    {
        foreach (var mark in m_dicMarkPoint.Values) mark.clearWidgets(true);
    }

    public void clearAllMarkPointObject() => clearAllWidgets();

    public void reset() => clearAllWidgets();

    public void displayAllWidgets(bool value)
    {
        foreach (var mark in m_dicMarkPoint.Values) mark.displayWidgets(value);
    }

    public void updateLayer(int layerid)
    {
        foreach (var mark in m_dicMarkPoint.Values) mark.updateLayer(layerid);
    }

    public void playAnimation(string animationName)
    {
        foreach (var mark in m_dicMarkPoint.Values) mark.playerAnimation(animationName);
    }

    public void RefreshMarkPoint(string strMarkPoint) => GetMarkPoint(strMarkPoint)?.refresh();

    /// <summary>Hangs one point's widgets on the other avatar's point of that name (its "root" when it has
    /// none); the moved widgets stay where the other avatar put them, and this list ends empty.</summary>
    public void MoveMarkPointWidget(AvatarMarkPoint? avatarMarkPoint, string strMarkPoint)
    {
        if (avatarMarkPoint is null || !m_dicMarkPoint.TryGetValue(strMarkPoint, out var mark)) return;
        foreach (var w in mark.lstWidgets)
            if (w.IsAlive()) avatarMarkPoint.addWidgetToMarkPoint(w, strMarkPoint);
        mark.lstWidgets.Clear();
    }

    public void SetPointObjectToOtherAvatar(AvatarMarkPoint? avatarMarkPoint)
    {
        if (avatarMarkPoint is null) return;
        foreach (var mark in m_dicMarkPoint.Values)
            if (avatarMarkPoint.m_dicMarkPoint.TryGetValue(mark.name, out var other)) mark.SetPointObjectToOtherPoint(other);
    }

    public void release()
    {
        clearAllWidgets();
        m_dicMarkPoint.Clear();
        lstMarkPoint.Clear();
        m_model = null;
    }
}
