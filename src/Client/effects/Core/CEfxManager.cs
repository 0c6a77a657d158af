/*
 * Hands out effect instances and starts them, now or over later frames. createEfx is the shared
 * path: it takes an instance from the source pool, parents it here and sets its size, and the
 * play, batch and queue methods build on it. Callbacks are passed to FXController.play, and the
 * controller then runs and releases itself. OnFrame steps the three queues, deferred orders first.
 * The asynchronous path bypasses createEfx: getAsync loads, and efxLoadFinish announces the
 * controller by event.
 */
using Client.Core;
using Client.Resources;
using Client.Script;
using Tavra;

namespace Client.Effects;

/// <summary>
/// The one place effect instances are made: by name from the pooled effect bundle ("efx_null" for no
/// name, "efx_default" for a name the bundle lacks), parented under the manager's own object and played
/// through their <see cref="FXController"/>. Beside the immediate creates it spreads work over frames: a
/// deferred-create queue drained the next frame, an execute list creating one effect an interval, and an
/// active list starting one parked controller an interval.
/// </summary>
public sealed class CEfxManager : Component, IWorkService, IEffectListSource
{
    public const string EffectBundle = "efx";
    public const string NullEffect = "efx_null";
    public const string DefaultEffect = "efx_default";
    public const string LoadFinishEvent = "MAIN_EVENT_EFX_LOAD_FINISH";

    public static CEfxManager? g_instance;

    /// <summary>The effect switch: while off, every create gives a fresh stand-by effect.</summary>
    public static bool IsActive = true;

    public readonly List<EfxOrder> lstOrder = new();
    public readonly List<FXController> m_lstEfxBffer = new();
    public float m_efxListExcuteRate = 0.3f;
    public float m_efxListActiveRate = 0.3f;
    public readonly List<EfxListNode> lstEfxExcute = new();
    public readonly List<FXController> lstActiveList = new();
    public float m_buf_efxActive_time;
    public float m_buf_efxExcute_time;
    public int activeListSize = 5;
    /// <summary>
    /// Checked only in createAndPlay, which then returns the controller without calling play. The
    /// execute list goes through there too; batches, deferred orders and the active list call play
    /// directly.
    /// </summary>
    public bool notPlayEffect;
    private Transform? _transform;
    private CSourcePool? _sourcePool;

    public float efxListExcuteRate
    {
        get => m_efxListExcuteRate;
        set => m_efxListExcuteRate = value;
    }

    public float efxListActiveRate
    {
        get => m_efxListActiveRate;
        set => m_efxListActiveRate = value;
    }

    public static CEfxManager getInstance() => CRootGoSingleton<CEfxManager>.getInstance();

    /// <summary>The live manager, without making one.</summary>
    public static CEfxManager? Current => g_instance.IsAlive() ? g_instance : null;

    protected override void Awake()
    {
        g_instance = this;
        _transform = Transform;
        CoreServices.EffectList = this;
    }

    protected override void OnDestroyed()
    {
        // The check keeps an older manager, destroyed late, from clearing the entry that a newer
        // one made in its Awake.
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        if (ReferenceEquals(CoreServices.EffectList, this)) CoreServices.EffectList = null;
    }

    // ---- creation and play ---------------------------------------------------------------------

    public FXController? createEfx(string? strName) => createEfx(strName, 1f);

    /// <summary>
    /// Returns null when there is no pool, when neither the name nor the default effect can be had,
    /// or when the instance has no FXController, so callers must check the result.
    /// </summary>
    public FXController? createEfx(string? strName, float t_size)
    {
        if (!IsActive) return CResourceDefault.getInstance().createEffect(CResourceDefault.DefaultEffect)?.Get<FXController>();
        if (string.IsNullOrEmpty(strName)) strName = NullEffect;
        // Looked up until a pool is found, then kept; a create made before the module manager
        // exists gives null, and a later one tries again.
        var pool = _sourcePool ??= CModuleManager.getInstance()?.SourcePool;
        if (pool is null) return null;
        var instance = pool.GetSync(EffectBundle, strName, EffectBundle) ?? pool.GetSync(EffectBundle, DefaultEffect, EffectBundle);
        if (instance is null) return null;
        instance.Transform.SetParent(_transform ?? Transform, false);
        var controller = instance.Get<FXController>();
        if (controller is not null)
        {
            // Must come before any reSize, which ignores a size equal to the stored one. A copy
            // last used at 2 has its scale put back to 1 by the pool, and asking for 2 again would
            // do nothing.
            controller.resetSize();
            // t_size counts here only for controllers that do not release themselves; the others
            // stay at 1 until the caller calls reSize, as createAndPlay does.
            if (!controller.autoRelease) controller.reSize(t_size);
            controller.isActive = true;
        }
        DebugConsole.update_res_unrelease_efx();
        return controller;
    }

    public FXController? createAndPlay(string? strName)
    {
        var controller = createEfx(strName, 1f);
        if (controller is not null && !notPlayEffect) controller.play(Vector3.Zero, Vector3.Zero, null);
        return controller;
    }

    public FXController? createAndPlay(string? strName, Vector3 pos, Vector3 euler) => createAndPlay(strName, pos, euler, 1f, null);

    public FXController? createAndPlay(string? strName, Vector3 pos, Vector3 euler, float t_size) => createAndPlay(strName, pos, euler, t_size, null);

    public FXController? createAndPlay(string? strName, Vector3 pos, Vector3 euler, float t_size, EVENT_ELEMENT? callback)
    {
        // A null name makes nothing here, while an empty one plays efx_null. The overload that
        // takes just a name plays efx_null for both.
        if (strName is null) return null;
        var controller = createEfx(strName, 1f);
        if (controller is not null && !notPlayEffect)
        {
            // A negative size is ignored by reSize and leaves the effect at 1. The place and
            // rotation passed to play are local to the manager.
            controller.reSize(t_size);
            controller.play(pos, euler, callback);
        }
        return controller;
    }

    public void batchCreateAndPlay(string? param, Vector3 pos, Vector3 euler)
    {
        if (param is null) return;
        // "a;;b" gives two effects, as empty parts are dropped; spaces are not trimmed and stay
        // part of the name.
        batchCreateAndPlay(param.Split(';', StringSplitOptions.RemoveEmptyEntries), pos, euler);
    }

    public void batchCreateAndPlay(string[]? strName, Vector3 pos, Vector3 euler)
    {
        if (strName is null) return;
        foreach (var name in strName)
            createEfx(name, 1f)?.play(pos, euler, null);
    }

    /// <summary>Loads the asset and leaves one instance waiting, inactive, under the manager.</summary>
    public void preCreateEfx(string? strName) => createEfx(strName, 1f)?.stop();

    public FXController? GetFXController(SceneObject? target) => target?.Get<FXController>();

    public void AddChild(Transform? trans)
    {
        if (trans is not null && trans.IsAlive()) trans.SetParent(_transform ?? Transform, false);
    }

    // ---- queues ----------------------------------------------------------------------------------

    public void createEfxDelay(string? strName, Vector3 pos, Vector3 euler) => createEfxDelay(strName, pos, euler, 1f, null);

    public void createEfxDelay(string? strName, Vector3 pos, Vector3 euler, float t_size) => createEfxDelay(strName, pos, euler, t_size, null);

    /// <summary>
    /// delay is left at 0, so the order is due at the next StepOrders.
    /// </summary>
    public void createEfxDelay(string? strName, Vector3 pos, Vector3 euler, float t_size, EVENT_ELEMENT? callback) =>
        lstOrder.Add(new EfxOrder { node = new EfxListNode { name = strName ?? "", text = "", pos = pos, euler = euler, size = t_size }, callback = callback });

    /// <summary>
    /// The size of 0 is never applied: StepExecuteList creates every entry at size 1.
    /// </summary>
    public void addToExcuteList(string? sName, Vector3 vPos, Vector3 vEuler) =>
        lstEfxExcute.Add(new EfxListNode { name = sName ?? "", text = "", pos = vPos, euler = vEuler, size = 0 });

    /// <summary>Parks a controller, inactive and reading as playing, until the active list starts it; the
    /// oldest waiting one is stopped when the list is full.</summary>
    public void addToActiveList(FXController? efx)
    {
        if (efx is null) return;
        efx.Owner.Active = false;
        // With room for 5, a sixth controller pushes out the first. One leaves per add, so
        // lowering activeListSize does not shrink a longer list, and a size of 0 still keeps one
        // waiting.
        if (lstActiveList.Count >= activeListSize && lstActiveList.Count > 0)
        {
            var oldest = lstActiveList[0];
            lstActiveList.RemoveAt(0);
            if (oldest.IsAlive()) oldest.stop();
        }
        // Comes after the eviction because efx may itself be the oldest entry, and stop would
        // clear the flag again.
        efx.setIsPlay();
        lstActiveList.Add(efx);
    }

    public void setListExcuteRate(float val) => m_efxListExcuteRate = val;

    public void setListActiveRate(float val) => m_efxListActiveRate = val;

    public void setActiveListSize(int val) => activeListSize = val;

    // ---- asynchronous load -----------------------------------------------------------------------

    public void getAsync(string strName, int param, int loadLevel)
    {
        var pool = _sourcePool ??= CModuleManager.getInstance()?.SourcePool;
        pool?.GetAsync(EffectBundle, strName, EffectBundle, efxLoadFinish, param, null, loadLevel, false);
    }

    public void efxLoadFinish(object? e, int e1, object? e2)
    {
        var obj = e as SceneObject;
        if (obj is null)
        {
            if (DebugConsole.IsActive)
                DebugConsole.LogError("特效找不到啦", 2, "CMessageBox", "closeMessageBox", DebugConsole.ErrorLevel.EXCEPTION);
            // The stand-by effect takes the place of a missing one, so listeners still get their
            // event. Unlike in createEfx, the instance is not parented, sized or played here.
            obj = CResourceDefault.getInstance().createEffect(CResourceDefault.DefaultEffect);
        }
        var controller = obj?.Get<FXController>();
        if (controller is null) return;
        controller.instanceID = e1;
        CMessageTranslator.passToMainEventDirect(LoadFinishEvent, controller);
    }

    public void createEfxAsync(string strName, int param) { }

    public void createEfxAsyncCallBack(string strName, int param, EVENT_ELEMENT? callBack) { }

    // ---- buffer and diagnostics ------------------------------------------------------------------

    public void freeEfxBuffer()
    {
        foreach (var controller in m_lstEfxBffer)
        {
            if (!controller.IsAlive()) continue;
            // stop goes first, since release may destroy the owner when there is no pool.
            controller.stop();
            controller.release();
        }
        m_lstEfxBffer.Clear();
    }

    public string lst_str
    {
        get
        {
            var text = new System.Text.StringBuilder();
            foreach (var controller in m_lstEfxBffer)
                if (controller.IsAlive()) text.Append(controller.Owner.Name).Append('\n');
            return text.ToString();
        }
    }

    string IEffectListSource.get_lst_str() => lst_str;

    // ---- frame step ------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        // Scaled time: at a delta of 0 the two interval lists stand still, but orders without a
        // delay are still carried out.
        float delta = Time.Delta;
        StepOrders(delta);
        StepExecuteList(delta);
        StepActiveList(delta);
    }

    private void StepOrders(float delta)
    {
        for (int i = 0; i < lstOrder.Count;)
        {
            var order = lstOrder[i];
            order.buf_delay += delta;
            if (order.buf_delay < order.delay)
            {
                i++;
                continue;
            }
            // i stays put, as the next order moves into this slot. Count is read again on each
            // turn, so an order added during the pass is handled in it too.
            lstOrder.RemoveAt(i);
            var controller = createEfx(order.node.name, 1f);
            if (controller is not null)
            {
                controller.reSize(order.node.size);
                controller.play(order.node.pos, order.node.euler, order.callback);
            }
            order.callback = null;
        }
    }

    private void StepExecuteList(float delta)
    {
        if (lstEfxExcute.Count == 0) return;
        // Time counts only while something waits, so the first entry also waits a full interval:
        // at 0.3, three names appear after about 0.3, 0.6 and 0.9 s.
        m_buf_efxExcute_time += delta;
        if (m_buf_efxExcute_time < m_efxListExcuteRate) return;
        var node = lstEfxExcute[0];
        lstEfxExcute.RemoveAt(0);
        createAndPlay(node.name, node.pos, node.euler, 1f, null);
        m_buf_efxExcute_time = 0;
    }

    private void StepActiveList(float delta)
    {
        // This timer also fills while the list is empty and stops once it reaches the rate, so
        // after a quiet spell a parked controller starts at the next step. A destroyed entry uses
        // up its turn as well.
        if (m_buf_efxActive_time < m_efxListActiveRate) m_buf_efxActive_time += delta;
        if (lstActiveList.Count == 0 || m_buf_efxActive_time < m_efxListActiveRate) return;
        var controller = lstActiveList[0];
        lstActiveList.RemoveAt(0);
        if (controller.IsAlive()) controller.play((EVENT_ELEMENT?)null);
        m_buf_efxActive_time = 0;
    }
}
