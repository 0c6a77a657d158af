using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko.Bench;

/// <summary>
/// The managed limits: the fastest the same calls can go with C# on the far side of the C API, in the
/// binding's own interpreter state. a and b: <c>[UnmanagedCallersOnly]</c> functions pushed as plain C
/// functions (no trampoline, no error status: they cannot fail) that read and push with raw API calls;
/// c: a C# loop of raw API calls (get by reference, push two numbers, protected call, read, pop).
/// </summary>
public sealed unsafe class ManagedLimitRows : IRowSet
{
    readonly IntPtr _l;
    readonly LuaFunction _loopStatic, _loopInstance;
    readonly int _addRef;

    public ManagedLimitRows(LuaState s)
    {
        _l = s.L;
        lua_pushcclosure(_l, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Add, 0);
        SetGlobal("mlimit_add");
        var bias = (double*)lua_newuserdata(_l, (nuint)sizeof(double));
        *bias = 1;
        lua_createtable(_l, 0, 1);   // metatable
        lua_createtable(_l, 0, 1);   // methods
        lua_pushcclosure(_l, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Mul, 0);
        SetField(-2, "Mul");
        SetField(-2, "__index");
        lua_setmetatable(_l, -2);
        SetGlobal("mlimit_calc");
        s.DoString("""
            function mlimit_loop_static(n) local f, s = mlimit_add, 0 for i = 1, n do s = f(i, s) end return s end
            function mlimit_loop_instance(n) local c, s = mlimit_calc, 0 for i = 1, n do s = c:Mul(i, 0.5) end return s end
            """, "managed limits");
        _loopStatic = s.GetFunction("mlimit_loop_static")!;
        _loopInstance = s.GetFunction("mlimit_loop_instance")!;
        _addRef = s.GetFunction("add")!.Reference;
    }

    void SetGlobal(string name) => SetField(LUA_GLOBALSINDEX, name);

    void SetField(int index, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* k = bytes) lua_setfield(_l, index, k);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Add(IntPtr L)
    {
        lua_pushnumber(L, lua_tonumber(L, 1) + lua_tonumber(L, 2));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Mul(IntPtr L)
    {
        var bias = (double*)lua_touserdata(L, 1);
        lua_pushnumber(L, lua_tonumber(L, 2) * lua_tonumber(L, 3) + (bias == null ? 0 : *bias));
        return 1;
    }

    public bool Has(string row) => row is "a" or "b" or "c";

    public void Run(string row, int calls)
    {
        switch (row)
        {
            case "a": _loopStatic.Call<int, double>(calls); break;
            case "b": _loopInstance.Call<int, double>(calls); break;
            case "c":
                int top = lua_gettop(_l);
                double sum = 0;
                for (int i = 0; i < calls; i++)
                {
                    lua_rawgeti(_l, LUA_REGISTRYINDEX, _addRef);
                    lua_pushnumber(_l, 1);
                    lua_pushnumber(_l, 2);
                    if (lua_pcall(_l, 2, 1, 0) != 0) throw new InvalidOperationException("the managed limit's call failed");
                    sum += lua_tonumber(_l, -1);
                    lua_settop(_l, top);
                }
                GC.KeepAlive(sum);
                break;
        }
    }
}
