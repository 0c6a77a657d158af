using System.Globalization;
using System.Text;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// Reads data records written as Lua source (a chunk that returns one table) into trees of maps.
/// A record is outside input: it runs in a throwaway state with only the base functions (no file
/// or chunk loading, no environments, no protected calls, no coroutines), string (without pattern
/// matching), table and math; as text only; under an instruction limit; and its table is
/// converted with a cycle check on the current path and caps on the depth and on the number of
/// entries.
/// </summary>
public static unsafe class MyEditor
{
    /// <summary>Instructions a record may run before it is stopped.</summary>
    public const int InstructionLimit = 10_000_000;
    public const int MaxDepth = 64;
    public const int MaxEntries = 1_000_000;

    // Trusted driver: builds the record's environment, stops endless records with a count hook
    // (the JIT is off so the hook is honoured; once tripped it fires on every instruction), runs
    // the record and returns all its results.
    private const string Driver = """
        local chunk, limit = ...
        local env = {}
        for _, name in ipairs({ "assert", "error", "ipairs", "next", "pairs", "rawequal", "rawget", "rawset",
            "select", "tonumber", "tostring", "type", "unpack", "getmetatable", "setmetatable", "_VERSION" }) do
          env[name] = _G[name]
        end
        for _, lib in ipairs({ "string", "table", "math" }) do
          local copy = {}
          for k, v in pairs(_G[lib]) do copy[k] = v end
          env[lib] = copy
        end
        -- Pattern matching backtracks inside one native call, where the count hook never fires:
        -- a small pattern could hold the thread for ever. Records get none, as calls or methods.
        for _, name in ipairs({ "find", "match", "gmatch", "gsub" }) do env.string[name] = nil end
        getmetatable("").__index = env.string
        env._G = env
        setfenv(chunk, env)
        local function stop()
          debug.sethook(stop, "", 1)
          error("the record ran too long", 2)
        end
        jit.off()
        debug.sethook(stop, "", limit)
        local results = { n = 0 }
        local function keep(...) results.n = select("#", ...) for i = 1, results.n do results[i] = select(i, ...) end end
        keep(chunk())
        debug.sethook()
        return unpack(results, 1, results.n)
        """;

    /// <summary>The record's map, or null when the text is rejected (the reason goes to the
    /// engine log as an exception).</summary>
    public static Dictionary<string, object?>? UnSerialLuaString(string LuaString)
    {
        LuaLibrary.EnsureLoaded();
        IntPtr L = luaL_newstate();
        if (L == IntPtr.Zero)
        {
            EngineLog.Exception(new InvalidOperationException("no interpreter state for the record"));
            return null;
        }
        try
        {
            luaL_openlibs(L);
            return Run(L, LuaString);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
        finally
        {
            lua_close(L);
        }
    }

    private static Dictionary<string, object?> Run(IntPtr L, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 0 && bytes[0] == 0x1B) throw new InvalidDataException("precompiled chunks are not accepted as records");
        Load(L, Encoding.UTF8.GetBytes(Driver), "=record driver", "t");
        Load(L, bytes, "=record", "t");
        lua_pushnumber(L, InstructionLimit);
        int before = lua_gettop(L) - 3;
        if (lua_pcall(L, 2, LUA_MULTRET, 0) != 0) throw new InvalidDataException(ErrorText(L));
        if (lua_gettop(L) == before) throw new InvalidDataException("not a table");
        return UnSerialLuaToHashTable(L);
    }

    private static void Load(IntPtr L, byte[] chunk, string name, string mode)
    {
        var chunkName = LuaStrings.ToCString(name);
        var modeText = LuaStrings.ToCString(mode);
        int status;
        fixed (byte* b = chunk)
        fixed (byte* n = chunkName)
        fixed (byte* m = modeText)
        {
            byte empty = 0;
            status = luaL_loadbufferx(L, b == null ? &empty : b, (nuint)chunk.Length, n, m);
        }
        if (status != 0) throw new InvalidDataException(ErrorText(L));
    }

    private static string ErrorText(IntPtr L) =>
        lua_type(L, -1) == LUA_TSTRING ? LuaStrings.ReadString(L, -1) : "(error object is not a string)";

    /// <summary>Converts the table at the top of the stack and leaves the stack as it was.
    /// Throws "not a table", on a key that is neither number nor string, a duplicate map key, a
    /// table inside itself, or a record past the depth or entry caps.</summary>
    public static Dictionary<string, object?> UnSerialLuaToHashTable(IntPtr LuaState)
    {
        if (lua_type(LuaState, -1) != LUA_TTABLE) throw new InvalidDataException("not a table");
        int entries = 0;
        return Convert(LuaState, new HashSet<IntPtr>(), ref entries);
    }

    private static Dictionary<string, object?> Convert(IntPtr L, HashSet<IntPtr> path, ref int entries)
    {
        var table = lua_topointer(L, -1);
        if (path.Count >= MaxDepth) throw new InvalidDataException("the record nests deeper than " + MaxDepth + " tables");
        if (!path.Add(table)) throw new InvalidDataException("the record holds a table inside itself");
        if (lua_checkstack(L, 4) == 0) throw new InvalidDataException("no stack space for the record");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        int top = lua_gettop(L);
        try
        {
            lua_pushnil(L);
            while (lua_next(L, top) != 0)
            {
                if (++entries > MaxEntries) throw new InvalidDataException("the record has more than " + MaxEntries + " entries");
                var key = MapKey(L, -2);
                object? value = lua_type(L, -1) switch
                {
                    LUA_TNUMBER => lua_tonumber(L, -1),
                    LUA_TSTRING => LuaStrings.ReadString(L, -1),
                    LUA_TTABLE => Convert(L, path, ref entries),
                    _ => null,
                };
                if (!map.TryAdd(key, value)) throw new InvalidDataException("the record has the key " + key + " twice");
                lua_pop(L, 1);
            }
            return map;
        }
        finally
        {
            lua_settop(L, top);
            path.Remove(table);
        }
    }

    // Numbers and strings Lua reads as numbers become the shortest decimal text; other strings stay.
    private static string MapKey(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TNUMBER || (type == LUA_TSTRING && lua_isnumber(L, index) != 0))
            return lua_tonumber(L, index).ToString("R", CultureInfo.InvariantCulture);
        if (type == LUA_TSTRING)
        {
            // Read a copy: converting the key in place would confuse the traversal.
            lua_pushvalue(L, index);
            var text = LuaStrings.ReadString(L, -1);
            lua_pop(L, 1);
            return text;
        }
        throw new InvalidDataException("the record has a key of type " + ObjectTranslator.TypeName(L, index));
    }
}
