using System.Collections.Concurrent;
using System.Text;
using Client.Net;
using Client.Script;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Tests.Net;

/// <summary>
/// A real Lua state standing in for the script host's holder: made on the first call's thread (the
/// network thread, or the main thread with MERGE_THREAD on), with a print that records its lines.
/// </summary>
internal sealed unsafe class VeskoNetHost : INetScriptHost
{
    public static readonly ConcurrentQueue<string> Printed = new();
    private readonly string _globals;
    private LuaState? _state;

    public VeskoNetHost(string globals) => _globals = globals;

    private LuaState State => _state ??= Create();

    private LuaState Create()
    {
        var state = new LuaState();
        VeskoApi.vesko_register(state.L, "print", new ManagedFunction(&Print));
        state.DoString(_globals, "globals");
        return state;
    }

    /// <summary>"LUA: " and each argument followed by a tab.</summary>
    private static int Print(IntPtr L)
    {
        var line = new StringBuilder("LUA: ");
        for (int i = 1; i <= lua_gettop(L); i++)
        {
            line.Append(lua_type(L, i) switch
            {
                LUA_TSTRING or LUA_TNUMBER => LuaStrings.ReadString(L, i),
                LUA_TBOOLEAN => lua_toboolean(L, i) != 0 ? "true" : "false",
                LUA_TNIL => "nil",
                _ => "?",
            });
            line.Append('\t');
        }
        Printed.Enqueue(line.ToString());
        return 0;
    }

    public void RegisterNetworkTables()
    {
        CLuaGlobalBufferFilter.Register(State.L);
        CLuaNetwork.Register(State.L);
    }

    public void RegistWrapModule(string strModuleName, string strName) { }

    public void Start(string script, string chunkName) => State.DoString(script, chunkName);

    public void Call(string function, object? arg1, object? arg2, int eventType, bool cache)
    {
        State.RunPosted();
        State.CallByName(function, cache, arg1, arg2, eventType);
    }

    public void AddCallFunc(string function) => State.CacheFunction(function);

    /// <summary>The text of a script of the sample game.</summary>
    public static string ContentScript(string name)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string path = Path.Combine(folder.FullName, "content", "scripts", name);
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("sample script not found", name);
    }
}
