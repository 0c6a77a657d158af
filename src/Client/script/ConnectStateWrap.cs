/*
 * Exposes a managed class to Lua through static callbacks passed as function pointers. Register
 * declares them between matching begin and end calls; Lua then invokes one with its arguments on
 * the stack from index 1. Accessors reach the object through Self, and the returned int tells Lua
 * how many results were pushed: 1 for New and the getters, 0 for the setters.
 */
using Client.Net;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// Script access to <see cref="ConnectState"/>: the fields state, ip, port and errcode, readable and
/// writable, and <c>ConnectState.New(state, ip, port, errcode)</c>.
/// </summary>
public static unsafe class ConnectStateWrap
{
    public static void Register(IntPtr L)
    {
        VeskoApi.vesko_beginmodule(L, null);
        VeskoApi.vesko_beginclass(L, "ConnectState", typeof(ConnectState));
        VeskoApi.vesko_static(L, "New", new ManagedFunction(&New));
        VeskoApi.vesko_variable(L, "state", new ManagedFunction(&GetState), new ManagedFunction(&SetState));
        VeskoApi.vesko_variable(L, "ip", new ManagedFunction(&GetIp), new ManagedFunction(&SetIp));
        VeskoApi.vesko_variable(L, "port", new ManagedFunction(&GetPort), new ManagedFunction(&SetPort));
        VeskoApi.vesko_variable(L, "errcode", new ManagedFunction(&GetErrcode), new ManagedFunction(&SetErrcode));
        VeskoApi.vesko_endclass(L);
        VeskoApi.vesko_endmodule(L);
    }

    /// <summary>
    /// The object is argument 1, which is why setters read the new value at index 2.
    /// </summary>
    private static ConnectState Self(IntPtr L) => LuaState.FromCallback(L).Translator.CheckObject<ConnectState>(L, 1);

    /// <summary>
    /// A missing argument has type -1 and nil has type 0, so both become null.
    /// </summary>
    private static string? TextOrNil(IntPtr L, int index) => lua_type(L, index) <= LUA_TNIL ? null : LuaStrings.ReadString(L, index);

    private static int PushText(IntPtr L, string? text)
    {
        if (text == null) lua_pushnil(L);
        else LuaStrings.Push(L, text);
        return 1;
    }

    private static int New(IntPtr L)
    {
        // lua_tonumber gives 0 for a missing or non-numeric argument and converts numeric strings:
        // New("a", nil, "80") yields a null ip, port 80 and error code 0. The enum cast does not
        // check that the code is a named member.
        var report = new ConnectState(TextOrNil(L, 1), TextOrNil(L, 2), (int)lua_tonumber(L, 3), (SOCKET_ERRORCODE)(int)lua_tonumber(L, 4));
        LuaState.FromCallback(L).Translator.PushObject(L, report);
        return 1;
    }

    private static int GetState(IntPtr L) => PushText(L, Self(L).state);
    private static int SetState(IntPtr L) { Self(L).state = TextOrNil(L, 2); return 0; }
    private static int GetIp(IntPtr L) => PushText(L, Self(L).ip);
    private static int SetIp(IntPtr L) { Self(L).ip = TextOrNil(L, 2); return 0; }
    private static int GetPort(IntPtr L) { lua_pushnumber(L, Self(L).port); return 1; }
    private static int SetPort(IntPtr L) { Self(L).port = (int)lua_tonumber(L, 2); return 0; }
    private static int GetErrcode(IntPtr L) { lua_pushnumber(L, Self(L).errcode); return 1; }
    private static int SetErrcode(IntPtr L) { Self(L).errcode = (int)lua_tonumber(L, 2); return 0; }
}
