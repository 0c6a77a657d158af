using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>The native entry points of the binding layer itself. None of them lets an exception or a Lua error escape.</summary>
internal static unsafe class LuaCallbacks
{
    /// <summary>An unprotected error: the interpreter aborts after this returns; say why first.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Panic(IntPtr L)
    {
        try
        {
            string message = lua_type(L, -1) == LUA_TSTRING ? LuaStrings.ReadString(L, -1) : "(no message)";
            Console.Error.WriteLine("Lua panic (unprotected error): " + message);
        }
        catch { }
        return 0;
    }

    /// <summary>__gc of every userdata of ours: frees its handle.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Collect(IntPtr L)
    {
        try { ObjectTranslator.Collect(L); }
        catch { }
        return 0;
    }

    /// <summary>Reports the error of a script's finalizer (which has no caller to raise it in).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int FinalizerError(IntPtr L)
    {
        try
        {
            var s = LuaState.FromCallback(L);
            string message = lua_type(L, 1) == LUA_TSTRING ? LuaStrings.ReadString(L, 1) : "error in __gc";
            LuaState.LogError?.Invoke($"LuaState {s.Name}: {message}");
        }
        catch { }
        return 0;
    }

    /// <summary>The searcher of require that asks the state's module loader (the script loader).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Searcher(IntPtr L)
    {
        try
        {
            var s = LuaState.FromCallback(L);
            var name = ObjectTranslator.CheckString(L, 1) ?? "";
            var loader = s.ModuleLoader;
            var bytes = loader?.Invoke(name);
            if (bytes == null)
            {
                LuaStrings.Push(L, loader == null ? $"\n\tno script loader for '{name}'" : $"\n\tno script '{name}' found by the script loader");
                return 1;
            }
            if (VeskoApi.vesko_loadbuffer(L, bytes, "@" + name) != 0)
            {
                string why = LuaStrings.ReadString(L, -1);
                lua_pop(L, 1);
                throw new LuaArgumentException($"error loading module '{name}': {why}");
            }
            return 1;
        }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    /// <summary>__tostring of objects: the managed text form.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ToStringMeta(IntPtr L)
    {
        try
        {
            var o = LuaState.FromCallback(L).Translator.GetNetObject(L, 1);
            LuaStrings.Push(L, o == null ? "null" : FormattableString.Invariant($"{o}"));
            return 1;
        }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    /// <summary>__eq of objects: managed equality (value records compare by value).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int EqualsMeta(IntPtr L)
    {
        try
        {
            var t = LuaState.FromCallback(L).Translator;
            var a = t.GetNetObject(L, 1);
            var b = t.GetNetObject(L, 2);
            lua_pushboolean(L, a != null && a.Equals(b) ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    public static IntPtr CollectPtr => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Collect;
    public static IntPtr ToStringPtr => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ToStringMeta;
    public static IntPtr EqualsPtr => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&EqualsMeta;
}
