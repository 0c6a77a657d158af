using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>The state: registration helpers for functions and tables, and closing.</summary>
public sealed unsafe partial class LuaState
{
    // ---- registration helpers ----

    /// <summary>Pushes a managed callback as a Lua function: the C function (with this state as upvalue) inside its trampoline.</summary>
    public void PushFunction(IntPtr callback) => PushWrapped(callback);

    /// <summary>Pushes a plain managed function (through the shared native entry) as a Lua function.</summary>
    public void PushFunction(ManagedFunction function) => PushWrapped(function);

    /// <summary>Pushes a native callback (IntPtr) or a managed function inside its trampoline.</summary>
    internal void PushWrapped(object callback)
    {
        CheckOwner();
        int top = lua_gettop(L);
        CallCore("wrap", callback);
        lua_settop(L, top + 1);
    }

    /// <summary>Pushes the raw C function with this state as its upvalue (no trampoline).</summary>
    internal void PushRawFunction(IntPtr callback)
    {
        lua_pushnumber(L, Id);
        lua_pushcclosure(L, callback, 1);
    }

    /// <summary>
    /// Calls a helper of the runtime. Each argument is a managed callback (IntPtr, pushed as a C
    /// function with this state as upvalue), a stack index (StackIndex), a registry reference
    /// (RegistryRef), or any value by its natural type (null is nil). Leaves the first result on the stack.
    /// </summary>
    internal void CallCore(string helper, params object?[] args)
    {
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _handlerRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _coreRef);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_settop(L, top);
            throw new InvalidOperationException($"The binding's runtime table of the Lua state '{Name}' was replaced.");
        }
        LuaStrings.Push(L, helper);
        lua_rawget(L, -2);
        lua_remove(L, -2);
        try
        {
            foreach (var arg in args)
            {
                switch (arg)
                {
                    case IntPtr fn: if (fn == IntPtr.Zero) lua_pushnil(L); else PushRawFunction(fn); break;
                    case ManagedFunction mf:
                        lua_pushnumber(L, Id);
                        lua_pushnumber(L, mf.Index);
                        lua_pushcclosure(L, ManagedFunctions.DispatchPtr, 2);
                        break;
                    case StackIndex si: lua_pushvalue(L, si.Index); break;
                    case RegistryRef rr: lua_rawgeti(L, LUA_REGISTRYINDEX, rr.Ref); break;
                    default: Translator.PushObject(L, arg); break;
                }
            }
        }
        catch { lua_settop(L, top); throw; }
        int status = ProtectedCall(args.Length, 1, top + 1);
        if (status != 0) ThrowCallError(top);
        lua_remove(L, top + 1);
    }

    internal readonly record struct StackIndex(int Index);
    internal readonly record struct RegistryRef(int Ref);

    // ---- closing ----

    /// <summary>
    /// Closes the state: every reference and handle is released. Only the owner may close it, and
    /// not from inside a script it is running (a callback, a __gc): that is refused.
    /// </summary>
    public void Dispose()
    {
        if (L == IntPtr.Zero) return;
        CheckOwner();
        if (_callDepth > 0)
            throw new InvalidOperationException($"The Lua state '{Name}' cannot be closed while one of its scripts is running; close it after the call returns.");
        foreach (var f in _callCache.Values) f.Dispose();
        _callCache.Clear();
        foreach (var f in new[] { BoundsNew, BoundsGet, RayNew, RayGet, RaycastHitNew, TouchNew }) f?.Dispose();
        DrainReleases();
        _posted.Clear();
        _callDepth++; // finalizers run scripts: a Dispose from one of them is refused, not re-entered
        lua_close(L); // runs every __gc, which frees the handles
        _callDepth--;
        L = IntPtr.Zero;
        Translator.Clear();
        _pendingUnrefs.Clear();
        lock (s_statesLock) s_states[Id] = null;
    }
}
