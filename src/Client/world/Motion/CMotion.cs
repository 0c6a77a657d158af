using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// Runs the transform tweens (<see cref="MotionNode"/>) scripts start for dashes, knock-backs, hops and
/// projectiles: one runner on its own object under the root, stepping every tween once a frame in the
/// order they were added.
/// </summary>
public sealed class CMotion : Component, IWorkService
{
    public static CMotion? g_instance;
    private static Scene? _instanceWorld;

    public readonly List<MotionNode> m_lstPosMotion = [];

    /// <summary>The runner, made under the root object when there is none (again after a restart destroyed it).</summary>
    public static CMotion getInstance()
    {
        // A fresh engine forgets its objects without destroying them: look again.
        if (g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return g_instance!;
        g_instance = null;
        var obj = new SceneObject(nameof(CMotion));
        var runner = obj.Add<CMotion>();
        CRoot.AddChild(obj);
        if (!CRoot.RootGameObject.IsAlive()) obj.KeepAcrossSceneLoads();
        return runner;
    }

    protected override void Awake()
    {
        if (g_instance != null && g_instance.IsAlive() && ReferenceEquals(_instanceWorld, Scenes.Kept)) return;
        g_instance = this;
        _instanceWorld = Scenes.Kept;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        clear();
    }

    public void addPositionMotion(SceneObject? obj, Vector3 target, float duration) =>
        addPositionMotion(obj, target, duration, 0f, null, null);

    public void addPositionMotion(SceneObject? obj, Vector3 target, float duration, float radHeight) =>
        addPositionMotion(obj, target, duration, radHeight, null, null);

    public void addPositionMotion(SceneObject? obj, Vector3 target, float duration, float radHeight, EVENT_ELEMENT? callBack) =>
        addPositionMotion(obj, target, duration, radHeight, callBack, null);

    public void addPositionMotion(SceneObject? obj, Vector3 target, float duration, float radHeight, EVENT_ELEMENT? callBack, object? param) =>
        Add(obj, target, duration, radHeight, callBack, param, scale: false, euler: false, parabola: false);

    /// <summary>A position tween on an arc that also turns the object to face along its flight.</summary>
    public void addParabolaMotion(SceneObject? obj, Vector3 target, float duration, float radHeight, EVENT_ELEMENT? callBack) =>
        Add(obj, target, duration, radHeight, callBack, null, scale: false, euler: false, parabola: true);

    public void addScaleMotion(SceneObject? obj, Vector3 targetScale, float duration) =>
        addScaleMotion(obj, targetScale, duration, null, null);

    public void addScaleMotion(SceneObject? obj, Vector3 targetScale, float duration, EVENT_ELEMENT? callBack) =>
        addScaleMotion(obj, targetScale, duration, callBack, null);

    public void addScaleMotion(SceneObject? obj, Vector3 targetScale, float duration, EVENT_ELEMENT? callBack, object? param) =>
        Add(obj, targetScale, duration, 0f, callBack, param, scale: true, euler: false, parabola: false);

    public void addEulerMotion(SceneObject? obj, Vector3 targetAngles, float duration, EVENT_ELEMENT? callBack) =>
        Add(obj, targetAngles, duration, 0f, callBack, null, scale: false, euler: true, parabola: false);

    /// <summary>Drops every tween without calling back.</summary>
    public void clear()
    {
        foreach (MotionNode node in m_lstPosMotion) node.Release();
        m_lstPosMotion.Clear();
    }

    private void Add(SceneObject? obj, Vector3 target, float duration, float radHeight, EVENT_ELEMENT? callBack, object? param,
        bool scale, bool euler, bool parabola)
    {
        if (!obj.IsAlive()) return;
        m_lstPosMotion.Add(new MotionNode(obj!.Transform, target, duration, scale, euler)
        {
            rad_height = radHeight,
            callBack = callBack,
            param = param,
            parabola = parabola,
        });
    }

    protected override void OnFrame() => Run(Time.Delta);

    /// <summary>Steps every tween by <paramref name="delta"/> seconds; one that ends is removed at once.</summary>
    public void Run(float delta)
    {
        int i = 0;
        while (i < m_lstPosMotion.Count)
        {
            MotionNode node = m_lstPosMotion[i];
            node.Step(delta);
            // A callback may have cleared the list or added to it: remove only this tween, where it is.
            if (node.isOver && i < m_lstPosMotion.Count && ReferenceEquals(m_lstPosMotion[i], node)) m_lstPosMotion.RemoveAt(i);
            else if (!node.isOver) i++;
        }
    }
}
