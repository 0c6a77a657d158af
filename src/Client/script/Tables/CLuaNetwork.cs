using Client.Core;
using Client.Net;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The script table "CLNetwork": connects, closes and sends on the network monitor. Registered into
/// the state that handles the protocol (the network state, or the main state with MERGE_THREAD on).
/// </summary>
public static unsafe class CLuaNetwork
{
    /// <summary>
    /// The tables of the state that handles the protocol (the network state, or the main state with
    /// MERGE_THREAD on), in this order: the buffer functions, the voice file table (once its
    /// subsystem has set it) and "CLNetwork". Owner thread of the state.
    /// </summary>
    public static void RegisterProtocolTables(LuaState state)
    {
        CLuaBase.RegisterInto(state, null, CLuaGlobalBufferFilter.Register);
        if (ScriptServices.VoiceFileTable is { } voice) CLuaBase.RegisterInto(state, null, voice);
        CLuaBase.RegisterInto(state, null, Register);
    }

    /// <summary>Adds the 7 functions to the global table "CLNetwork" (made when missing, kept when
    /// there), then the "ConnectState" wrapper.</summary>
    public static void Register(IntPtr L)
    {
        CLuaCLRCommon.Register(L, new object[,]
        {
            { new ManagedFunction(&SendTo), "SendTo" },
            { new ManagedFunction(&AddSocketConnect), "AddSocketConnect" },
            { new ManagedFunction(&CloseSocketConnect), "CloseSocketConnect" },
            { new ManagedFunction(&ClearSocketConnect), "ClearSocketConnect" },
            { new ManagedFunction(&ClearLuaCall), "ClearLuaCall" },
            { new ManagedFunction(&SetHearBeat), "SetHearBeat" },
            { new ManagedFunction(&SetHearBeatProtocol), "SetHearBeatProtocol" },
        }, "CLNetwork");
        CLuaBase.RegisterInto(LuaState.FromPointer(L), null, Client.Net.ConnectStateWrap.Register);
    }

    private static string Text(IntPtr L, int index, string fallback) =>
        lua_type(L, index) == LUA_TSTRING ? LuaStrings.ReadString(L, index) : fallback;

    private static int Int(IntPtr L, int index, int fallback) =>
        lua_type(L, index) == LUA_TNUMBER ? unchecked((int)(long)lua_tonumber(L, index)) : fallback;

    /// <summary>Sends the buffer's data bytes as one message, then empties the buffer (its storage kept).</summary>
    private static int SendTo(IntPtr L)
    {
        string ip = Text(L, 1, "");
        int port = Int(L, 2, 0);
        int protocol = lua_type(L, 3) == LUA_TNUMBER ? unchecked((int)(uint)(long)lua_tonumber(L, 3)) : 0;
        var buffer = CLuaGlobalBufferFilter.getBytesBuffer((int)lua_tonumber(L, 4))
            ?? throw new LuaArgumentException(CLuaGlobalBufferFilter.MissingBuffer(-1));
        var message = buffer.Buffer.AsSpan(0, buffer.DataSize).ToArray();
        buffer.clear();
        CNetworkMonitor.getInstance().sendTo(ip, port, protocol, message);
        return 0;
    }

    private static int AddSocketConnect(IntPtr L)
    {
        var state = LuaState.FromCallback(L);
        string ip = Text(L, 1, "");
        int port = Int(L, 2, 0);
        EVENT_ELEMENT? callback = null;
        if (lua_type(L, 3) == LUA_TFUNCTION)
        {
            var function = (LuaFunction)state.Translator.ToObject(L, 3)!;
            callback = report =>
            {
                // Reports arrive on the state's own thread; one from elsewhere waits for the owner.
                if (state.IsOwnerThread) function.Invoke(report);
                else state.Post(() => function.Invoke(report));
            };
        }
        lua_pushboolean(L, CNetworkMonitor.getInstance().addSocketConnect(ip, port, callback) ? 1 : 0);
        return 1;
    }

    private static int CloseSocketConnect(IntPtr L)
    {
        CNetworkMonitor.getInstance().closeSocketConnect(Text(L, 1, ""), Int(L, 2, 0));
        return 0;
    }

    private static int ClearSocketConnect(IntPtr L)
    {
        CNetworkMonitor.getInstance().clearSocketConnect(false);
        return 0;
    }

    private static int ClearLuaCall(IntPtr L)
    {
        CNetworkMonitor.getInstance().clearLuaCall();
        return 0;
    }

    private static int SetHearBeat(IntPtr L)
    {
        CNetworkMonitor.heartbeat_rate = Int(L, 1, 15000);
        return 0;
    }

    private static int SetHearBeatProtocol(IntPtr L)
    {
        CNetworkMonitor.heartbeat_protocol = lua_type(L, 1) == LUA_TNUMBER ? unchecked((int)(uint)(long)lua_tonumber(L, 1)) : 0;
        return 0;
    }
}
