using Client.Core;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The global native functions of every state: the print family into the logger, the thread
/// message "send_thread_msg", "RegisterWrapModule" for the network state, and, in the start-up
/// and main states, "AddComponentByName". Failures inside become script errors of the caller.
/// </summary>
public static unsafe class CLuaGlobalFunction
{
    public const string LinePrefix = "LUA: ";

    /// <summary>"print", "print_error", "print_warn", "log_msg", "send_thread_msg", "RegisterWrapModule".</summary>
    public static void RegisterLog(IntPtr L)
    {
        RegisterGlobalFunction(L, new ManagedFunction(&Print), "print");
        RegisterGlobalFunction(L, new ManagedFunction(&PrintError), "print_error");
        RegisterGlobalFunction(L, new ManagedFunction(&PrintWarn), "print_warn");
        RegisterGlobalFunction(L, new ManagedFunction(&LogMsg), "log_msg");
        RegisterGlobalFunction(L, new ManagedFunction(&SendThreadMsg), "send_thread_msg");
        RegisterGlobalFunction(L, new ManagedFunction(&RegisterWrapModule), "RegisterWrapModule");
    }

    /// <summary>"AddComponentByName", then the framework's listed wrappers (the start-up state; the
    /// engine's wrappers are there already, since that state is made with openTavra).</summary>
    public static void RegisterTavra(IntPtr L)
    {
        RegisterAddComponentByName(L);
        WrapperRegistry.RegisterAll(LuaState.FromPointer(L));
    }

    public static void RegisterAddComponentByName(IntPtr L) =>
        RegisterGlobalFunction(L, new ManagedFunction(&AddComponentByName), "AddComponentByName");

    public static void RegisterGlobalFunction(IntPtr L, ManagedFunction function, string name) =>
        VeskoApi.vesko_register(L, name, function);

    public static void RegisterGlobalFunction(IntPtr L, IntPtr callback, string name) =>
        VeskoApi.vesko_register(L, name, callback);

    /// <summary>"LUA: " and each argument's tostring text followed by a tab.</summary>
    public static string LogLine(IntPtr L) => LinePrefix + CLuaCLRCommon.JoinWithToString(L, 1, lua_gettop(L));

    private static int Print(IntPtr L)
    {
        DebugConsole.Log(LogLine(L), 1);
        return 0;
    }

    private static int PrintError(IntPtr L)
    {
        DebugConsole.LogError(LogLine(L), 2, "", "", DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG);
        return 0;
    }

    private static int PrintWarn(IntPtr L)
    {
        DebugConsole.LogWarn(LogLine(L), 3);
        return 0;
    }

    private static int LogMsg(IntPtr L)
    {
        DebugConsole.LogMsgFile(LogLine(L));
        return 0;
    }

    /// <summary>send_thread_msg(target, id, typeName, value): 0 to the network state, 1 queued for
    /// the main state, 2 straight into the main state (queued when sent from another thread).</summary>
    private static int SendThreadMsg(IntPtr L)
    {
        int target = (int)CLuaCLRCommon.get_lua_number(L, 1, -1);
        var id = CLuaCLRCommon.get_lua_string(L, 2, "");
        var typeName = CLuaCLRCommon.get_lua_string(L, 3, "");
        object? param = typeName switch
        {
            "string" => lua_type(L, 4) is LUA_TSTRING or LUA_TNUMBER ? LuaStrings.ReadString(L, 4) : null,
            "number" => lua_tonumber(L, 4),
            "boolean" => lua_toboolean(L, 4) != 0,
            _ => null,
        };
        var bus = CMessageTranslator.getInstance();
        switch (target)
        {
            case 0: bus.passToNet(id, param); break;
            case 1: bus.passToMain(id, param); break;
            case 2:
                // Entering the main state from the network thread would break its thread rule.
                if (EngineLog.IsMainThread && !IsNetworkState(L)) bus.passToMainDirect(id, param);
                else ScriptServices.MainWork?.MainLua?.AsyncCallEvnetDispatch(id, param, 0);
                break;
        }
        return 0;
    }

    /// <summary>RegisterWrapModule(1, name): the wrapper goes into the network state's global
    /// module; from another state it is posted to the network thread's next pass.</summary>
    private static int RegisterWrapModule(IntPtr L)
    {
        int target = (int)CLuaCLRCommon.get_lua_number(L, 1, -1);
        if (target != 1) return 0;
        var name = CLuaCLRCommon.get_lua_string(L, 2, "");
        var register = WrapperRegistry.Resolve(name) ?? throw new LuaArgumentException("RegisterWrapModule: no wrapper named '" + name + "'");
        var monitor = ScriptServices.NetworkMonitor;
        var net = monitor?.LuaNet;
        if (net?.GetLuaState() == null) return 0;
        if (IsNetworkState(L)) CLuaBase.RegisterInto(net.GetLuaState()!, null, register);
        else monitor!.AddDelegateCall(() =>
        {
            var state = net.GetLuaState();
            if (state != null) CLuaBase.RegisterInto(state, null, register);
        });
        return 0;
    }

    private static bool IsNetworkState(IntPtr L)
    {
        var net = ScriptServices.NetworkMonitor?.LuaNet?.GetLuaState();
        return net != null && ReferenceEquals(LuaState.FromCallback(L), net);
    }

    /// <summary>AddComponentByName(obj, typeName [, assemblyName]): the new component, or nil.</summary>
    private static int AddComponentByName(IntPtr L)
    {
        int count = lua_gettop(L);
        if (count != 2 && count != 3)
        {
            lua_pushnil(L);
            return 1;
        }
        var translator = LuaState.FromCallback(L).Translator;
        var obj = translator.CheckObject<SceneObject>(L, 1);
        var typeName = CLuaCLRCommon.get_lua_string(L, 2, "");
        var type = count == 2
            ? ScriptTypeRegistry.Resolve(typeName)
            : ScriptTypeRegistry.Resolve(CLuaCLRCommon.get_lua_string(L, 3, ""), typeName);
        if (type == null || !obj.IsAlive())
        {
            lua_pushnil(L);
            return 1;
        }
        translator.PushObject(L, obj.Add(type));
        return 1;
    }
}
