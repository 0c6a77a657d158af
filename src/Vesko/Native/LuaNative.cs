/*
 * Declares the interpreter's C API as P/Invoke entries, with the constants those functions take
 * and return and a few managed helpers that copy the C header's macros. Each import names the same
 * library constant, which the resolver in LuaLibrary turns into the loaded interpreter's handle.
 * Nearly everything works on the stack of the state passed as L: a caller pushes operands, calls,
 * then reads or pops results, so each function's effect on the stack height is part of its
 * contract. Positive indexes count from the bottom of the current frame and negative ones from the
 * top. Imports that can allocate, run Lua code or raise keep the normal GC transition.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vesko;

/// <summary>
/// The Lua 5.1 C API as LuaJIT 2.1 exports it. Thin declarations only; the library is bound by
/// <see cref="LuaLibrary"/>. Functions marked with SuppressGCTransition neither allocate in the
/// interpreter, nor call back, nor raise: they are safe to call without the GC transition.
/// Never call a function here that may raise a Lua error from managed code outside a protected
/// call: a Lua error unwinding through a managed frame ends the process.
/// </summary>
[SkipLocalsInit]
public static unsafe class LuaNative
{
    /// <summary>
    /// This is a key and not a file name: LuaLibrary.Resolve compares the import's name with it and
    /// answers with the dlopen handle. Any other name gets a zero handle there, which sends the
    /// runtime to its normal search.
    /// </summary>
    internal const string Library = "vesko-luajit";

    /// <summary>
    /// As nresults of lua_pcall it keeps all results, so the caller has to work out their count
    /// from lua_gettop before and after.
    /// </summary>
    public const int LUA_MULTRET = -1;
    /// <summary>
    /// The pseudo-indices lie far below any real stack index and name tables that are not on the
    /// stack, so pushing and popping never shifts them.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// Upvalues of the running C closure count from 1 downwards past the globals index: i = 1 gives
    /// -10003 and i = 2 gives -10004.
    /// </summary>
    public static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// Status codes of the load, pcall and resume functions. Any value above LUA_YIELD is an error
    /// and leaves one error value on top of the stack, which the caller must pop.
    /// </summary>
    public const int LUA_OK = 0;
    public const int LUA_YIELD = 1;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRSYNTAX = 3;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;

    /// <summary>
    /// Reported for an index above the top of the stack, where LUA_TNIL means a slot that exists
    /// and holds nil. lua_isnoneornil depends on these two being the lowest type codes.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;
    /// <summary>LuaJIT's FFI data.</summary>
    public const int LUA_TCDATA = 10;

    /// <summary>
    /// Free slots that a C function is guaranteed on entry. Code that pushes more than this, for
    /// example in a loop, must call lua_checkstack first because the push functions do not check.
    /// </summary>
    public const int LUA_MINSTACK = 20;

    /// <summary>
    /// Values for the what argument of lua_gc. The memory in use needs two calls: LUA_GCCOUNT gives
    /// whole kilobytes and LUA_GCCOUNTB the remaining bytes, so 3 and 512 mean 3 * 1024 + 512 =
    /// 3584 bytes.
    /// </summary>
    public const int LUA_GCSTOP = 0;
    public const int LUA_GCRESTART = 1;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    public const int LUA_GCCOUNTB = 4;
    public const int LUA_GCSTEP = 5;

    /// <summary>
    /// Bits for lua_sethook that may be combined: line and count together are 4 | 8 = 12. The
    /// hook's count argument matters only when LUA_MASKCOUNT is set.
    /// </summary>
    public const int LUA_MASKCALL = 1 << 0;
    public const int LUA_MASKRET = 1 << 1;
    public const int LUA_MASKLINE = 1 << 2;
    public const int LUA_MASKCOUNT = 1 << 3;

    /// <summary>
    /// luaL_ref returns LUA_REFNIL when the value was nil and stores nothing; it does not return
    /// LUA_NOREF, which can therefore mark a reference not yet taken. luaL_unref ignores both.
    /// </summary>
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;

    // State
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr luaL_newstate();
    /// <summary>
    /// Runs the pending __gc finalizers before freeing memory, so it can call back into managed
    /// code. Each pointer obtained from the state, its coroutines included, is invalid afterwards.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_close(IntPtr L);
    /// <summary>
    /// Also pushes the new thread on L. The returned pointer is good only while Lua can still reach
    /// that thread, so keep it on a stack or in a reference for as long as it is used.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_status(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_gc(IntPtr L, int what, int data);

    // Libraries
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_openlibs(IntPtr L);
    /// <summary>
    /// The luaopen functions are meant to be called through Lua, by pushing the pointer with
    /// lua_pushcfunction and calling it, and not directly from managed code.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_base(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_package(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_table(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_string(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_math(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_io(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_os(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_debug(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_bit(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_jit(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaopen_ffi(IntPtr L);

    // Loading and calling
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint size, byte* name);
    /// <summary>
    /// mode is a C string that limits what is accepted: "t" for source text, "b" for bytecode, "bt"
    /// for both. On success the compiled chunk is pushed but not run.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);
    /// <summary>
    /// Pops the function and its nargs arguments whatever the outcome. errfunc is the stack index
    /// of a message handler, or 0 to leave the error value as it was raised.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_cpcall(IntPtr L, IntPtr func, IntPtr ud);
    /// <summary>
    /// Walks the stack of L1 but pushes the text on L, so a failed coroutine can be traced from its
    /// parent.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    // Stack
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    /// <summary>
    /// Returns 0 when the stack cannot grow by extra slots. Growing may reallocate the stack, hence
    /// the full GC transition, unlike the functions around it.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_checkstack(IntPtr L, int extra);
    /// <summary>
    /// Pops n values from one stack and pushes them on the other; both must be threads of the same
    /// state.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);
    /// <summary>
    /// A negative index to lua_settop names the slot that becomes the new top: n = 2 gives -3,
    /// which drops two values, and n = 0 gives -1, which drops none.
    /// </summary>
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    // Reading
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Also true for a string that converts to a number; compare lua_type when the distinction
    /// matters.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    /// <summary>
    /// Also true for numbers, so it does not establish the precondition of lua_tolstring_str; check
    /// for LUA_TSTRING instead.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_isstring(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_iscfunction(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_isuserdata(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    /// <summary>
    /// May run an __eq metamethod, and so Lua code, where lua_rawequal compares without one.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_equal(IntPtr L, int idx1, int idx2);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_lessthan(IntPtr L, int idx1, int idx2);
    /// <summary>
    /// Gives 0 for a value that does not convert, which looks the same as a real 0 unless the type
    /// is checked first.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    /// <summary>
    /// Only nil, false and an empty slot give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>May turn a number into a string in place (allocation, GC step): not for hot paths on numbers.</summary>
    [DllImport(Library, ExactSpelling = true)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    /// <summary>lua_tolstring for a value already known to be a string: no conversion, no allocation.</summary>
    [DllImport(Library, EntryPoint = "lua_tolstring", ExactSpelling = true), SuppressGCTransition]
    public static extern byte* lua_tolstring_str(IntPtr L, int idx, out nuint len);
    /// <summary>
    /// Measures a number by turning it into a string in place, which allocates; the raw variant
    /// below leaves that case to its caller.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern nuint lua_objlen(IntPtr L, int idx);
    /// <summary>lua_objlen for a value already known to be a table, string or userdata.</summary>
    [DllImport(Library, EntryPoint = "lua_objlen", ExactSpelling = true), SuppressGCTransition]
    public static extern nuint lua_objlen_raw(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_tocfunction(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);

    // Pushing
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    /// <summary>
    /// Lua 5.1 numbers are doubles, so integers beyond 2^53 in magnitude may lose their low digits.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, nint n);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    /// <summary>
    /// Copies len bytes into the interpreter, so the buffer can be released after the call, and
    /// embedded zeros are kept.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_pushstring(IntPtr L, byte* s);
    /// <summary>
    /// Pops n values and stores them as the closure's upvalues, which the function reads through
    /// lua_upvalueindex.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_pushthread(IntPtr L);
    public static void lua_pushcfunction(IntPtr L, IntPtr fn) => lua_pushcclosure(L, fn, 0);

    // Tables (get/set may reach metamethods and raise: use the raw forms from managed code)
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_gettable(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_getfield(IntPtr L, int idx, byte* k);
    /// <summary>
    /// Replaces the key on top of the stack with its value, or nil when absent. The slot at idx
    /// must hold a table.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library, ExactSpelling = true)] public static extern void* lua_newuserdata(IntPtr L, nuint size);
    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int objindex);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_getfenv(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_settable(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);
    /// <summary>
    /// Pops the value and the key beneath it. A new key can make the table grow, so unlike
    /// lua_rawget it keeps the GC transition.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_setmetatable(IntPtr L, int objindex);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_setfenv(IntPtr L, int idx);
    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// Start with nil and pop only the value between steps. Do not call lua_tolstring on a number
    /// key, as changing it in place breaks the traversal.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_next(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_concat(IntPtr L, int n);
    public static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    // References and metatables of the auxiliary library
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_unref(IntPtr L, int t, int r);
    /// <summary>
    /// Pushes the registry's metatable for tname either way; the result is 0 when it already
    /// existed, so fill the table only on 1.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_newmetatable(IntPtr L, byte* tname);

    // Debug
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_sethook(IntPtr L, IntPtr func, int mask, int count);
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_gethook(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_gethookmask(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_gethookcount(IntPtr L);

    // Coroutines (lua_yield raises: never from managed code)
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_resume(IntPtr L, int narg);

    // Helpers on top of the raw API
    public static bool lua_isnil(IntPtr L, int idx) => lua_type(L, idx) == LUA_TNIL;
    /// <summary>
    /// Covers both -1 (no such slot) and 0 (nil), so an omitted argument and an explicit nil are
    /// treated alike.
    /// </summary>
    public static bool lua_isnoneornil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;
    public static bool lua_isfunction(IntPtr L, int idx) => lua_type(L, idx) == LUA_TFUNCTION;
    public static bool lua_istable(IntPtr L, int idx) => lua_type(L, idx) == LUA_TTABLE;
}
