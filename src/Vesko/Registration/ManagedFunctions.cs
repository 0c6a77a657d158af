using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>
/// Lets plain managed static functions (int F(IntPtr L)) be registered without writing the
/// native entry and the catch block each time: one shared native entry reads the function's
/// index from its second upvalue, calls it, and turns any exception into a script error.
/// </summary>
public static unsafe class ManagedFunctions
{
    static readonly object s_lock = new();
    static IntPtr[] s_table = new IntPtr[64];
    static readonly Dictionary<IntPtr, int> s_index = new();
    static int s_count;

    internal static int IndexOf(delegate*<IntPtr, int> body)
    {
        lock (s_lock)
        {
            if (s_index.TryGetValue((IntPtr)body, out int i)) return i;
            if (s_count == s_table.Length)
            {
                var bigger = new IntPtr[s_table.Length * 2];
                Array.Copy(s_table, bigger, s_count);
                s_table = bigger;
            }
            i = s_count++;
            s_table[i] = (IntPtr)body;
            s_index[(IntPtr)body] = i;
            return i;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    internal static int Dispatch(IntPtr L)
    {
        try
        {
            int i = (int)lua_tointeger(L, lua_upvalueindex(2));
            return ((delegate*<IntPtr, int>)s_table[i])(L);
        }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    internal static IntPtr DispatchPtr => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Dispatch;
}

/// <summary>A managed function to register through the shared native entry.</summary>
public readonly unsafe struct ManagedFunction(delegate*<IntPtr, int> body)
{
    internal readonly int Index = ManagedFunctions.IndexOf(body);
}
