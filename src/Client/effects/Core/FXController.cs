using Client.Core;
using Client.Resources;
using Client.Script;
using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>
/// The controller on the top object of every effect: plays its components together at a place, steps
/// them each frame, ends the effect after its own <see cref="duration"/> (a negative one never ends by
/// itself), calls the requester back, hands the instance back to the source pool and posts the finish
/// event. Stopping parks the instance, inactive, under the effect manager, with no callback.
/// </summary>
public sealed class FXController : Component
{
    public float duration = 2f;
    public bool AlwaysDone;
    public bool PlayOnStart = true;
    public bool PlayOnActive = true;
    [NonSerialized] public float m_flifeTime_buf;
    public BaseEffect[]? efxSet;
    [NonSerialized] public bool m_bIsPlay;
    [NonSerialized] public bool m_bIsOver = true;
    [NonSerialized] public EVENT_ELEMENT? m_callBack;
    [NonSerialized] public float size = 1f;
    public bool autoRelease = true;
    [NonSerialized] public CRefreshItem? _crefreshItem;
    public string? strFinishEvent = "";
    [NonSerialized] public object? _eventParam;
    [NonSerialized] public bool isActive;
    [NonSerialized] public int instanceID;

    public bool IsPlay => !AlwaysDone && m_bIsPlay;

    public bool IsOver => m_bIsOver;

    protected override void Awake()
    {
        if (efxSet is null || efxSet.Length == 0) efxSet = Owner.GetAllInChildren<BaseEffect>(includeInactive: true).ToArray();
        if (PlayOnStart) play(null);
    }

    protected override void OnEnabled()
    {
        if (PlayOnActive) play(null);
    }

    public void play() => play((EVENT_ELEMENT?)null);

    public void play(EVENT_ELEMENT? eCall)
    {
        if (!Owner.Active) Owner.Active = true;
        if (efxSet is not null)
            foreach (var effect in efxSet)
                if (effect.IsAlive()) effect.play();
        m_flifeTime_buf = 0;
        m_callBack = eCall;
        m_bIsPlay = true;
        m_bIsOver = false;
    }

    public void play(string? eventName, object? param)
    {
        strFinishEvent = eventName;
        _eventParam = param;
        play((EVENT_ELEMENT?)null);
    }

    public void play(Vector3 vecPosition) => play(vecPosition, (EVENT_ELEMENT?)null);

    public void play(Vector3 vecPosition, EVENT_ELEMENT? eCall)
    {
        Transform.LocalPosition = vecPosition;
        play(eCall);
    }

    public void play(Vector3 vecPosition, Vector3 vecEular) => play(vecPosition, vecEular, null);

    public void play(Vector3 vecPosition, Vector3 vecEular, EVENT_ELEMENT? eCall)
    {
        Transform.LocalPosition = vecPosition;
        Transform.LocalEulerAngles = vecEular;
        play(eCall);
    }

    public void stop()
    {
        if (efxSet is not null)
            foreach (var effect in efxSet)
                if (effect.IsAlive()) effect.stop();
        m_callBack = null;
        CEfxManager.getInstance().AddChild(Transform);
        Owner.Active = false;
        m_bIsPlay = false;
        m_bIsOver = true;
    }

    /// <summary>Back to the source pool, which parks it hidden for reuse and destroys it after its idle time.</summary>
    public void release()
    {
        var pool = CModuleManager.getInstance()?.SourcePool;
        if (pool is not null) pool.Add(Owner);
        else Owner.Destroy();
    }

    public void reSize(float tsize)
    {
        if (tsize < 0 || tsize == size) return;
        size = tsize;
        Transform.LocalScale = new Vector3(tsize, tsize, tsize);
        if (efxSet is null) return;
        foreach (var effect in efxSet)
            if (effect.IsAlive()) effect.resize(tsize);
    }

    /// <summary>A copy taken again from the pool has its scale reset to one by the pool while its
    /// components still carry the last size: they are brought back to one, so the size asked next applies.</summary>
    internal void resetSize()
    {
        if (size == 1f) return;
        reSize(1f);
    }

    public float getSize() => size;

    public void setIsPlay() => m_bIsPlay = true;

    public BaseEffect? getBaseEffect(string strName)
    {
        if (efxSet is null) return null;
        foreach (var effect in efxSet)
            if (effect.IsAlive() && effect.NameEffect == strName) return effect;
        return null;
    }

    public BaseEffect? getBaseEffect(int nIndex)
    {
        if (nIndex < 0 || efxSet is null || efxSet.Length == 0) return null;
        return efxSet[Math.Min(nIndex, efxSet.Length - 1)];
    }

    public void setParent(SceneObject? go)
    {
        if (go is not null) Transform.SetParent(go.Transform, true);
    }

    public void resetTransform()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    public void playEffect()
    {
        if (efxSet is null) return;
        foreach (var effect in efxSet)
            if (effect.IsAlive()) effect.play();
    }

    public void resetEffect()
    {
        if (efxSet is null) return;
        foreach (var effect in efxSet)
            if (effect.IsAlive()) effect.stop();
    }

    protected override void OnFrame()
    {
        if (m_bIsOver) return;
        m_flifeTime_buf += Time.Delta;
        if (duration >= 0 && m_flifeTime_buf > duration)
        {
            m_bIsPlay = false;
            m_bIsOver = true;
            var callBack = m_callBack;
            m_callBack = null;
            callBack?.Invoke(null);
            stop();
            if (autoRelease) release();
            if (!string.IsNullOrEmpty(strFinishEvent)) CMessageTranslator.passToMainEventDirect(strFinishEvent, _eventParam);
            return;
        }
        if (efxSet is null) return;
        foreach (var effect in efxSet)
            if (effect.IsAlive()) effect.Run();
    }

    protected override void OnDestroyed() => CBundleSourceManager.getInstance().DelInstanceObjectCounter(Owner.Name, Owner);
}
