/*
 * Benchmarks the same four crossings through this binding. Setup registers BenchCalc in a new
 * LuaState, defines the Lua functions and keeps handles to them, which the benchmark methods call
 * until Cleanup disposes the state.
 */
using BenchmarkDotNet.Attributes;
using static Vesko.LuaNative;

namespace Vesko.Bench;

/// <summary>The binding of this repository, one row each: a, b, c, d.</summary>
[MemoryDiagnoser]
public class VeskoBenchmarks
{
    /// <summary>
    /// Both the loop length passed to Lua and the divisor in OperationsPerInvoke, here and in
    /// NLuaBenchmarks; the two uses must agree or the time per call is wrong.
    /// </summary>
    public const int LoopCalls = 10_000;

    LuaState _s = null!;
    LuaFunction _loopStatic = null!, _loopInstance = null!, _add = null!;
    readonly BenchCalc _object = new();

    [GlobalSetup]
    public void Setup()
    {
        _s = new LuaState();
        // Register has to run between the begin and end calls; the script then reads BenchCalc as
        // a global.
        VeskoApi.vesko_beginmodule(_s.L, null);
        BenchCalcWrap.Register(_s);
        VeskoApi.vesko_endmodule(_s.L);
        _s.SetGlobal("calc", new BenchCalc());
        _s.DoString("""
            function loop_static(n) local f, s = BenchCalc.Add, 0 for i = 1, n do s = f(i, s) end return s end
            function loop_instance(n) local c, s = calc, 0 for i = 1, n do s = c:Mul(i, 0.5) end return s end
            function add(a, b) return a + b end
            """, "bench");
        _loopStatic = _s.GetFunction("loop_static")!;
        _loopInstance = _s.GetFunction("loop_instance")!;
        _add = _s.GetFunction("add")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _s.Dispose();

    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public double A_LuaCallsStaticMethod() => _loopStatic.Call<int, double>(LoopCalls);

    /// <summary>
    /// Each pass computes i * 0.5 + 1 and overwrites s, so the call returns 5001 for 10,000 passes.
    /// </summary>
    [Benchmark(OperationsPerInvoke = LoopCalls)]
    public double B_LuaCallsInstanceMethod() => _loopInstance.Call<int, double>(LoopCalls);

    [Benchmark]
    public double C_CSharpCallsLuaFunction() => _add.Call<double, double, double>(1, 2);

    /// <summary>
    /// Returning the value read back lets BenchmarkDotNet consume it, so the read cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public object? D_PushObjectAndReadBack()
    {
        _s.SetGlobal("o", _object);
        return _s.GetGlobal("o");
    }
}
