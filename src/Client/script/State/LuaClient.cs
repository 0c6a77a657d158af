using System.Text;
using Client.Core;
using Tavra;
using Vesko;

namespace Client.Script;

/// <summary>
/// The script-holding component: on creation it makes its state (every script through the
/// framework's reader), opens the extra native modules, binds the wrappers and delegates, starts
/// the state and runs "Main.lua" and "Main". Script coroutines wait on this component's routines
/// (<see cref="LuaRoutines"/>). After each scene load it calls "OnLevelWasLoaded";
/// when destroyed, "OnApplicationQuit", then frees its looper and its state.
/// </summary>
public class LuaClient : Component
{
    public const string MainScript = "Main.lua";

    protected LuaState? luaState;
    protected LuaLooper? looper;
    private LuaFunction? _levelLoaded;
    private bool _hooked;

    public LuaState? State => luaState;

    protected override void Awake()
    {
        Init();
        OnLoadFinished();
    }

    /// <summary>The state set-up: reader, state (with openTavra: the engine's wrappers, maths and
    /// layers), extra modules, the framework's wrappers, delegates and the waiting routines.</summary>
    protected virtual void Init()
    {
        luaState = ScriptHost.CreateState(openBaseVesko: true, openTavra: true, "LuaMain");
        luaState.OpenSystemModules();
        WrapperRegistry.RegisterAll(luaState);
        LuaRoutines.Bind(luaState, this);
        if (!DelegateFactory.IsRegistered(typeof(EVENT_ELEMENT)))
            DelegateFactory.Register<EVENT_ELEMENT>(function => CLuaCLRCommon.get_lua_delegate(function)!);
    }

    /// <summary>The end of loading: starts the state (its base script), adds the looper, then <see cref="StartMain"/>.</summary>
    protected virtual void OnLoadFinished()
    {
        DebugConsole.Log("OnLoadFinished");
        var state = luaState!;
        state.Start();
        looper = Owner.Add<LuaLooper>();
        looper.luaState = state;
        StartMain();
    }

    /// <summary>With the base script on: runs "Main.lua", takes "OnLevelWasLoaded", calls "Main".</summary>
    protected virtual void StartMain()
    {
        var state = luaState!;
        if (!state.OpenBaseVesko) return;
        var bytes = LuaFileUtils.Instance.ReadFile(MainScript);
        if (bytes != null) state.DoBuffer(bytes, "@" + MainScript, 0);
        else DebugConsole.LogError("require Lua File " + MainScript + " not exist!!!", 2);
        _levelLoaded = state.GetFunction("OnLevelWasLoaded");
        Scenes.Loaded += OnSceneLoaded;
        _hooked = true;
        state.CallByName("Main", false, 0);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_levelLoaded is { IsAlive: true } function) function.Invoke(scene.BuildIndex);
    }

    protected override void OnDestroyed() => DestroyState();

    /// <summary>Removes the scene hook, calls "OnApplicationQuit", frees the looper and the state.</summary>
    protected virtual void DestroyState()
    {
        if (_hooked)
        {
            Scenes.Loaded -= OnSceneLoaded;
            _hooked = false;
        }
        var state = luaState;
        if (state == null || state.IsClosed) return;
        try
        {
            if (state.GetFunction("OnApplicationQuit") is { } quit)
                using (quit) quit.Invoke();
        }
        finally
        {
            _levelLoaded?.Dispose();
            _levelLoaded = null;
            LuaRoutines.Unbind(state);
            if (looper.IsAlive()) looper!.DestroyNow();
            looper = null;
            state.Dispose();
            luaState = null;
        }
    }
}
