using System.Collections;
using Client.Core;
using Client.Script;
using Tavra;
using Tavra.Widgets;

namespace Client.Cutscene;

/// <summary>
/// Plays cut-scenes by id for the scripts: one at a time, with the orbit camera off while it runs, and
/// "CG_SKIP_CALLBACK" (the id) and "CG_END_CALLBACK" posted to the main script. A singleton on the object
/// "CgManager" under the root, with the object manager and the clock on objects of their own below it.
/// </summary>
public sealed class CgManager : Component
{
    public const string SkipMessage = "CG_SKIP_CALLBACK";
    public const string EndMessage = "CG_END_CALLBACK";

    private static CgManager? _instance;
    private static Scene? _world;

    /// <summary>The cut-scene playing or stopped; null when none.</summary>
    public Cg? current;
    public CgObjManager objMgr = null!;
    public CgTimeManager timeMgr = null!;
    public CgState nextState;
    public CgState state = CgState.INIT;
    /// <summary>Kept for scripts; the player does not read it.</summary>
    public int playerId;
    /// <summary>The end callback of the current cut-scene.</summary>
    public EVENT_VOID? cb;
    /// <summary>Whether the cut-scene camera's bloom is switched on.</summary>
    public bool openCameraEffect = true;

    public static CgManager instance
    {
        get
        {
            // A fresh engine (a new kept scene) forgets its objects without destroying them: make anew.
            if (_instance.IsAlive() && ReferenceEquals(_world, Scenes.Kept)) return _instance!;
            EngineThread.Require("CgManager.instance");
            var owner = new SceneObject(nameof(CgManager));
            if (CRoot.RootTransform.IsAlive()) CRoot.AddChild(owner);
            if (owner.Transform.Parent is null) owner.KeepAcrossSceneLoads();
            var manager = owner.Add<CgManager>();
            manager.objMgr = Below<CgObjManager>(owner);
            manager.timeMgr = Below<CgTimeManager>(owner);
            _instance = manager;
            _world = Scenes.Kept;
            return manager;
        }
    }

    private static T Below<T>(SceneObject parent) where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.Add<T>();
    }

    /// <summary>Starts a cut-scene; <paramref name="skip"/> shows the skip button. Ignored while one is current.</summary>
    public void Play(int cgId, bool skip) => Start(cgId, skip, null);

    /// <summary>Starts a cut-scene with the skip button; <paramref name="callback"/> runs when it ends.</summary>
    public void Play(int cgId, EVENT_VOID? callback) => Start(cgId, true, callback);

    private void Start(int cgId, bool skip, EVENT_VOID? callback)
    {
        if (current is not null) return;
        var cg = new Cg();
        current = cg;
        cg.Init(cgId, timeMgr, objMgr);
        cg.stateChange = CgStateChange;
        cb = callback;
        nextState = CgState.PLAY;
        cg.Play(skip);
        ICgWorld.Current.SetOrbitCameraAble(false);
    }

    /// <summary>Stops the playing cut-scene; there is no resume, only a skip ends it.</summary>
    public void Stop()
    {
        if (current is null || current.state != CgState.PLAY) return;
        nextState = CgState.STOP;
        current.Stop();
    }

    public void Skip()
    {
        if (current is null) return;
        CMessageTranslator.getInstance().passToMain(SkipMessage, current.cgId);
        current.Skip();
    }

    public void SetTimeScale(float scale) => current?.SetTimeScale(scale);

    /// <summary>Accepted for scripts; does nothing.</summary>
    public void NextKeyFrame()
    {
    }

    /// <summary>Accepted for scripts; does nothing.</summary>
    public void JumpKeyFrame(int frameIndex)
    {
    }

    public void CgStateChange(CgState reported)
    {
        switch (reported)
        {
            case CgState.PLAY:
                if (nextState == CgState.PLAY) state = CgState.PLAY;
                break;
            case CgState.STOP:
                state = CgState.STOP;
                break;
            case CgState.END:
                current = null;
                state = CgState.END;
                CMessageTranslator.getInstance().passToMain(EndMessage, "");
                ICgWorld.Current.SetOrbitCameraAble(true);
                cb?.Invoke();
                break;
        }
    }

    /// <summary>A routine: waits 0.1 s of game time, then has every live widget panel refresh.</summary>
    public IEnumerator EndDelay()
    {
        yield return new WaitSeconds(0.1f);
        WidgetPanel.RefreshAll();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
