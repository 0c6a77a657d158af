/*
 * Checks how C# functions called from Lua return values and report exceptions. The static
 * callbacks are registered as Lua globals through vesko_register, by native pointer or as a
 * ManagedFunction, and short scripts call them. The tests then inspect the returned values, the
 * error pcall caught, or the LuaScriptException that reached C#. Each test creates and disposes
 * its own LuaState, so none depends on another.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko.Tests;

public unsafe class CallbackTests
{
    /// <summary>
    /// Called by native code, so an exception must not leave the method: it would end the process.
    /// The catch turns it into a Lua error instead.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Fail(IntPtr L)
    {
        try { throw new InvalidOperationException("managed failure " + ObjectTranslator.CheckNumber(L, 1).ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Nothing(IntPtr L) => 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Add(IntPtr L)
    {
        try
        {
            // Both arguments are read before the push, so a bad one throws with nothing pushed.
            // The returned 1 tells Lua how many values on top are results.
            lua_pushnumber(L, ObjectTranslator.CheckNumber(L, 1) + ObjectTranslator.CheckNumber(L, 2));
            return 1;
        }
        catch (Exception e) { return LuaState.RaiseFromCallback(L, e); }
    }

    /// <summary>
    /// Has neither the unmanaged attribute nor a catch; the shared entry has to supply both.
    /// </summary>
    static int Managed(IntPtr L) => throw new ArgumentException("from a plain managed function");

    [Fact]
    public void ManagedErrorsAreCaughtByPcallInALoopWithoutLeaking()
    {
        using var s = new LuaState();
        VeskoApi.vesko_register(s.L, "fail", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Fail);
        // last is overwritten on each failure, so it ends with the message for i = 5000.
        var r = s.DoString("""
            local caught, last = 0
            for i = 1, 5000 do
              local ok, err = pcall(fail, i)
              if not ok then caught = caught + 1; last = err end
            end
            collectgarbage()
            return caught, last
            """, "loop", 2);
        Assert.Equal(5000.0, r[0]);
        Assert.Contains("managed failure 5000", (string)r[1]!);
        Assert.Equal(0, lua_gettop(s.L));
        // The count is in kilobytes, taken after one full loop and a collection, so first-use
        // allocations are already in the baseline.
        long kb = lua_gc(s.L, LUA_GCCOUNT, 0);
        s.DoString("for i = 1, 5000 do pcall(fail, i) end collectgarbage()", "again");
        // 64 KB over 5000 errors is about 13 bytes each, so keeping even a small object per error
        // would exceed it.
        Assert.True(lua_gc(s.L, LUA_GCCOUNT, 0) < kb + 64, "memory grows with caught errors");
    }

    [Fact]
    public void ErrorIsRaisedAtTheCallersLineAndUncaughtErrorsKeepTheManagedException()
    {
        using var s = new LuaState();
        VeskoApi.vesko_register(s.L, "fail", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Fail);
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("local x = 1\nfail(7)\n", "caller"));
        // The call stands on the chunk's second line, hence the 2.
        Assert.Contains("caller\"]:2:", e.LuaMessage);
        Assert.Contains("managed failure 7", e.LuaMessage);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void ResultCountIsKeptNothingIsNotNil()
    {
        using var s = new LuaState();
        VeskoApi.vesko_register(s.L, "nothing", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Nothing);
        VeskoApi.vesko_register(s.L, "add", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Add);
        // A callback returning 0 gives select a count of 0, where a returned nil would give 1.
        Assert.Equal(new object?[] { 0.0, 1.0, 5.0 }, s.DoString("return select('#', nothing()), select('#', add(2, 3)), add(2, 3)", "t", 3));
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("add(1, 'x')", "t"));
        Assert.Contains("bad argument #2 (number expected, got string)", e.LuaMessage);
    }

    [Fact]
    public void PlainManagedFunctionsGoThroughTheSharedEntry()
    {
        using var s = new LuaState();
        VeskoApi.vesko_register(s.L, "managed", new ManagedFunction(&Managed));
        var r = s.DoString("local ok, e = pcall(managed) return ok, e", "t", 2);
        Assert.Equal(false, r[0]);
        Assert.Contains("from a plain managed function", (string)r[1]!);
    }
}
