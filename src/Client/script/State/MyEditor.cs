using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tavra;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// Reads data records written as Lua source (a chunk that returns one table) into trees of maps.
/// A record is outside input: it runs in a throwaway state with only the base functions (no file
/// or chunk loading, no environments, no protected calls, no coroutines), string (without pattern
/// matching), table and math; as text only; under an instruction limit, a time limit, a cap on
/// the strings its string functions make or take, and a memory budget that every allocation of its
/// state counts against; and its table is converted with a cycle check on the current path and
/// caps on the depth and on the number of entries.
/// </summary>
public static unsafe class MyEditor
{
    /// <summary>Instructions a record may run before it is stopped.</summary>
    public const int InstructionLimit = 10_000_000;
    /// <summary>Wall-clock seconds a record may run: a native call counts as one instruction however long it takes.</summary>
    public const double TimeLimitSeconds = 2;
    /// <summary>Memory a record's state may hold, the interpreter's own included.</summary>
    public const long MemoryLimit = 64L << 20;
    /// <summary>Longest string the string functions of a record take or make.</summary>
    public const int StringLimit = 4 << 20;
    public const int MaxDepth = 64;
    public const int MaxEntries = 1_000_000;

    // Trusted driver: builds the record's environment, stops endless records with a count hook
    // every 1,000 instructions that checks the instruction count and the deadline (the JIT is off
    // so the hook is honoured; once tripped it fires on every instruction), runs the record and
    // returns all its results.
    private const string Driver = """
        local chunk, limit, seconds, stringLimit, clock = ...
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
        -- A native call on a long string is one instruction however long it runs: the string
        -- functions take and make strings up to a cap.
        local tooLong = "strings of records are limited to " .. stringLimit .. " bytes"
        for name, f in pairs(env.string) do
          env.string[name] = function(s, ...)
            if type(s) == "string" and #s > stringLimit then error(tooLong, 2) end
            return f(s, ...)
          end
        end
        local rep = env.string.rep
        env.string.rep = function(s, n, ...)
          if type(n) == "number" and n > 0 and #tostring(s) * n > stringLimit then error(tooLong, 2) end
          return rep(s, n, ...)
        end
        local concat = env.table.concat
        env.table.concat = function(t, sep, i, j)
          local total, step = 0, #tostring(sep or "")
          for k = i or 1, j or #t do
            local v = t[k]
            total = total + (type(v) == "string" and #v or 24) + step
            if total > stringLimit then error(tooLong, 2) end
          end
          return concat(t, sep, i, j)
        end
        getmetatable("").__index = env.string
        env._G = env
        setfenv(chunk, env)
        local function trip(why)
          local function again() error(why, 2) end
          debug.sethook(again, "", 1)
          error(why, 2)
        end
        local count, deadline = 0, clock() + seconds
        local function check()
          count = count + 1000
          if count >= limit then trip("the record ran too long") end
          if clock() > deadline then trip("the record ran too long (more than " .. seconds .. " s)") end
        end
        jit.off()
        debug.sethook(check, "", 1000)
        local results = { n = 0 }
        local function keep(...) results.n = select("#", ...) for i = 1, results.n do results[i] = select(i, ...) end end
        keep(chunk())
        debug.sethook()
        return unpack(results, 1, results.n)
        """;

    /// <summary>What a record's state may spend: the allocator counts every block against it.</summary>
    private struct Budget
    {
        public long Used;
        public long Limit;
    }

    /// <summary>The record's map, or null when the text is rejected (the reason goes to the
    /// engine log as an exception).</summary>
    public static Dictionary<string, object?>? UnSerialLuaString(string LuaString) => UnSerialLuaString(LuaString, TimeLimitSeconds);

    internal static Dictionary<string, object?>? UnSerialLuaString(string LuaString, double seconds)
    {
        LuaLibrary.EnsureLoaded();
        var budget = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
        budget->Limit = MemoryLimit;
        IntPtr L = LuaAllocatorNative.lua_newstate(&Allocate, budget);
        if (L == IntPtr.Zero)
        {
            NativeMemory.Free(budget);
            EngineLog.Exception(new InvalidOperationException("no interpreter state for the record"));
            return null;
        }
        try
        {
            luaL_openlibs(L);
            return Run(L, LuaString, seconds, budget);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
        finally
        {
            lua_close(L);
            NativeMemory.Free(budget);
        }
    }

    /// <summary>The allocator of record states: refuses any growth past the budget, never a shrink or a free.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* ud, void* block, nuint oldSize, nuint newSize)
    {
        var budget = (Budget*)ud;
        if (newSize == 0)
        {
            NativeMemory.Free(block);
            budget->Used -= (long)oldSize;
            return null;
        }
        if (newSize > oldSize && budget->Used + (long)(newSize - oldSize) > budget->Limit) return null;
        var moved = NativeMemory.Realloc(block, newSize);
        if (moved != null) budget->Used += (long)newSize - (long)oldSize;
        return moved;
    }

    /// <summary>The run clock of the deadline, in seconds. Pushing a number cannot raise.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clock(IntPtr L)
    {
        lua_pushnumber(L, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        return 1;
    }

    private static Dictionary<string, object?> Run(IntPtr L, string text, double seconds, Budget* budget)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 0 && bytes[0] == 0x1B) throw new InvalidDataException("precompiled chunks are not accepted as records");
        int before = lua_gettop(L);
        // Everything that allocates unprotected comes before the record's text, which may take the budget.
        Load(L, Encoding.UTF8.GetBytes(Driver), "=record driver", "t");
        lua_pushnumber(L, InstructionLimit);
        lua_pushnumber(L, seconds);
        lua_pushnumber(L, StringLimit);
        lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Clock, 0);
        Load(L, bytes, "=record", "t");
        lua_insert(L, before + 2);
        int status = lua_pcall(L, 5, LUA_MULTRET, 0);
        if (status == LUA_ERRMEM) throw new InvalidDataException($"the record needs more than {MemoryLimit >> 20} MB of memory");
        if (status != 0) throw new InvalidDataException(ErrorText(L));
        if (lua_gettop(L) == before) throw new InvalidDataException("not a table");
        // The record is done: reading its table may still convert keys to texts, which must not fail unprotected.
        budget->Limit = long.MaxValue;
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
        if (status == LUA_ERRMEM) throw new InvalidDataException($"the record needs more than {MemoryLimit >> 20} MB of memory");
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
