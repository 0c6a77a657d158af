using System.Runtime.InteropServices;

namespace Vesko;

/// <summary>
/// lua_newstate, for a state whose every allocation goes through the caller's allocator (a budget
/// for untrusted chunks, say). The allocator follows the Lua 5.1 contract: (ud, block, old size,
/// new size), a new size of 0 frees, and NULL refuses a growth, which the interpreter raises as a
/// memory error. Such a state has no panic function until the caller sets one.
/// </summary>
public static unsafe class LuaAllocatorNative
{
    [DllImport(LuaNative.Library, ExactSpelling = true)]
    public static extern IntPtr lua_newstate(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> allocator, void* ud);
}
