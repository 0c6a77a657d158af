using System.Collections;
using System.Globalization;
using System.Text;
using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>
/// The older object pool: stacks of parked copies by object name, each with a release countdown,
/// halved by a pass every 15 s of unscaled time. It owns the hidden bags under the root object;
/// the source pool parks its copies in "NewGarbagebag". Returned copies go to the source pool, so
/// in the running game the stacks stay empty and the pool serves lookups and the console's text.
/// </summary>
public sealed class CResourcePool : Component, IWorkService
{
    public static Dictionary<string, Stack<SceneObject>> m_dicBufferPool = new(StringComparer.Ordinal);
    public static Dictionary<string, GCPriority> m_dicGCTick = new(StringComparer.Ordinal);
    public static Dictionary<int, SceneObject> _disPoolInstancdID = new();
    public static Dictionary<string, SceneObject> m_dicGlobalObject = new(StringComparer.Ordinal);
    public static float timerGCRate = 15f;
    public static CResourcePool? g_instance;
    public static Transform? Garbagebag;
    public static Transform? NewGarbagebag;
    public static Transform? CantSeeBag;
    public static Transform? SourceBag;

    /// <summary>The timed pass runs while this is on.</summary>
    public bool m_tickflag = true;

    private static readonly List<string> _dueNames = new();

    public static CResourcePool getInstance()
    {
        if (g_instance.IsAlive()) return g_instance!;
        var owner = new SceneObject(nameof(CResourcePool));
        CRoot.AddChild(owner);
        g_instance = owner.Add<CResourcePool>();
        return g_instance;
    }

    protected override void Awake()
    {
        if (!g_instance.IsAlive()) g_instance = this;
        Garbagebag = MakeBag("Garbagebag", active: false);
        NewGarbagebag = MakeBag("NewGarbagebag", active: false);
        CantSeeBag = MakeBag("CantSeeBag", active: true);
        CantSeeBag.Position = new Vector3(100000, 100000, 100000);
        SourceBag = MakeBag("SourceBag", active: false);
    }

    // The bags lie directly under the root object; without one (a bare test scene) under the pool.
    private Transform MakeBag(string name, bool active)
    {
        var bag = new SceneObject(name, active);
        bag.Transform.SetParent(CRoot.RootTransform.IsAlive() ? CRoot.RootTransform : Transform, false);
        return bag.Transform;
    }

    // The flag is on from creation, so a release before the first frame keeps the pass from starting.
    protected override void Start()
    {
        StartRoutine(TimedPass());
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    private IEnumerator TimedPass()
    {
        float timer = 0;
        while (m_tickflag)
        {
            timer += Time.UnscaledDelta;
            if (timer > timerGCRate)
            {
                timer = 0;
                ReleasePass();
            }
            yield return null;
        }
    }

    /// <summary>Counts the countdowns down and halves the stacks that are due.</summary>
    private static void ReleasePass()
    {
        DebugConsole.Mark_Duration("");
        int dropped = 0;
        if (m_dicBufferPool.Count > 0)
        {
            _dueNames.Clear();
            foreach (var (name, priority) in m_dicGCTick)
            {
                if (priority.curLevel > 0) priority.update();
                else _dueNames.Add(name);
            }
            foreach (var name in _dueNames)
            {
                if (!m_dicBufferPool.TryGetValue(name, out var stack)) continue;
                int keep = stack.Count / 2;
                while (stack.Count > keep) DestroyParked(stack.Pop());
                if (stack.Count > 0) m_dicGCTick[name].reset();
                else
                {
                    Forget(name);
                    dropped++;
                }
            }
            _dueNames.Clear();
        }
        DebugConsole.update_msg_gcbag();
        float elapsed = DebugConsole.Mark_Duration("");
        // The console's track text, like its other texts, is only kept while the console is on: a pass with
        // the console off builds no text.
        if (DebugConsole.IsActive)
            DebugConsole.add_track("AB Release", elapsed.ToString(CultureInfo.InvariantCulture) + " | " + dropped.ToString(CultureInfo.InvariantCulture));
    }

    private static void DestroyParked(SceneObject copy)
    {
        _disPoolInstancdID.Remove(copy.InstanceId);
        if (copy.IsAlive()) copy.Destroy();
    }

    private static void Forget(string name)
    {
        m_dicBufferPool.Remove(name);
        m_dicGCTick.Remove(name);
    }

    /// <summary>Hands a returned copy to the source pool; the flag and the priority have no effect.
    /// Without a source pool the copy has nowhere to go and is destroyed, not left on screen.</summary>
    public void recoverObject(SceneObject gObject, bool blDestroy, int priorityLevel)
    {
        var pool = CModuleManager.getInstance()?.SourcePool;
        if (pool == null)
        {
            DebugConsole.LogError("CResourcePool.recoverObject: no source pool for " + gObject.Name + "; the copy is destroyed");
            if (gObject.IsAlive()) gObject.Destroy();
            return;
        }
        pool.Add(gObject);
    }

    /// <summary>Takes the top copy of the name, under the root and at scale one, still inactive.</summary>
    public SceneObject? findObject(string strName)
    {
        if (!m_dicBufferPool.TryGetValue(strName, out var stack)) return null;
        if (stack.Count == 0)
        {
            Forget(strName);
            return null;
        }
        var copy = stack.Pop();
        if (stack.Count > 0) m_dicGCTick[strName].reset();
        else Forget(strName);
        _disPoolInstancdID.Remove(copy.InstanceId);
        if (!copy.IsAlive()) return null;
        CRoot.AddChild(copy);
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    public int getObjectPoolCount(string strName) => m_dicBufferPool.TryGetValue(strName, out var stack) ? stack.Count : 0;

    /// <summary>Parks a copy inactive under "Garbagebag"; a copy parked already is refused.</summary>
    public void addToPool(SceneObject gObject, int priorityLevel)
    {
        if (_disPoolInstancdID.ContainsKey(gObject.InstanceId))
        {
            DebugConsole.LogMsgFile("addToPool|mul times release gameObject" + gObject.Name);
            return;
        }
        gObject.Active = false;
        if (Garbagebag.IsAlive()) gObject.Transform.SetParent(Garbagebag, false);
        _disPoolInstancdID[gObject.InstanceId] = gObject;
        if (m_dicBufferPool.TryGetValue(gObject.Name, out var stack)) m_dicGCTick[gObject.Name].reset();
        else
        {
            stack = new Stack<SceneObject>();
            m_dicBufferPool[gObject.Name] = stack;
            m_dicGCTick[gObject.Name] = new GCPriority(priorityLevel);
        }
        stack.Push(gObject);
    }

    public SceneObject? findGlobalObject(string strName) => m_dicGlobalObject.GetValueOrDefault(strName);

    public void addToGlobal(string strName, SceneObject gObj)
    {
        if (!m_dicGlobalObject.TryAdd(strName, gObj))
            DebugConsole.LogError("CResourcePool.addToGlobal();key :" + strName + "has already in Dictionary");
    }

    public void removeGlobal(string strName) => m_dicGlobalObject.Remove(strName);

    public void clearOneAssetPool(string strName)
    {
        if (m_dicBufferPool.TryGetValue(strName, out var stack))
            while (stack.Count > 0) DestroyParked(stack.Pop());
        Forget(strName);
    }

    public void clearBufferPool()
    {
        if (m_dicBufferPool.Count == 0) return;
        foreach (var stack in m_dicBufferPool.Values)
            while (stack.Count > 0) DestroyParked(stack.Pop());
        m_dicBufferPool.Clear();
        m_dicGCTick.Clear();
        _disPoolInstancdID.Clear();
        DebugConsole.update_msg_gcbag();
    }

    public void clearPool()
    {
        clearBufferPool();
        if (m_dicGlobalObject.Count == 0) return;
        foreach (var obj in m_dicGlobalObject.Values)
            if (obj.IsAlive()) obj.Destroy();
        m_dicGlobalObject.Clear();
        DebugConsole.update_msg_gcbag();
    }

    /// <summary>Empties the pool and the global objects and ends the timed pass; the bags stay.</summary>
    public void release()
    {
        clearPool();
        m_tickflag = false;
    }

    public void setGCTickRate(float value) => timerGCRate = value;

    /// <summary>Copies parked in the stacks.</summary>
    public static int ParkedCount => _disPoolInstancdID.Count;

    /// <summary>The pool text of the console's monitor board.</summary>
    public static string logGarbagebagMember
    {
        get
        {
            var text = new StringBuilder("gc_rate: ").Append(timerGCRate.ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (var name in m_dicGCTick.Keys)
            {
                if (!m_dicBufferPool.TryGetValue(name, out var stack) || stack.Count == 0) continue;
                var top = stack.Peek();
                if (!top.IsAlive()) continue;
                text.Append('\t').Append(top.Name).Append('<').Append(stack.Count.ToString(CultureInfo.InvariantCulture)).Append(">\n");
            }
            return text.ToString();
        }
    }
}
