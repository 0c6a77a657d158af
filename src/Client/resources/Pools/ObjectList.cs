using Tavra;

namespace Client.Resources;

/// <summary>A list of engine objects addressed by their own names.</summary>
public sealed class ObjectList
{
    public List<EngineObject> m_obj_list = new();

    /// <summary>The first object of that name.</summary>
    public EngineObject? get(string ObjName) => m_obj_list.Find(o => o.Name == ObjName);

    /// <summary>The first object of that name when it is a <typeparamref name="T"/>; nothing when the
    /// first of that name is of another type.</summary>
    public T? get<T>(string ObjName) where T : EngineObject => get(ObjName) as T;

    public void add(string ObjName, EngineObject obj)
    {
        if (get(ObjName) != null)
        {
            EngineLog.Warning("Object name " + ObjName + " has exist in list");
            return;
        }
        m_obj_list.Add(obj);
    }

    /// <summary>Removes the first object of that name and destroys it at once (whatever the flag says).</summary>
    public void delete(string ObjName, bool isdestory)
    {
        var obj = get(ObjName);
        if (obj == null) return;
        m_obj_list.Remove(obj);
        switch (obj)
        {
            case SceneObject sceneObject when sceneObject.IsAlive(): sceneObject.DestroyNow(); break;
            case Component component when component.IsAlive(): component.DestroyNow(); break;
        }
    }

    public void clear() => m_obj_list.Clear();
}
