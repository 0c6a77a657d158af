/*
 * Benchmarks four crossings between Lua and C# through NLua. Setup builds one Lua state with the
 * C# targets and three Lua functions, and keeps handles to those functions; the benchmark methods
 * then reuse the handles, so compiling and function lookup stay out of the timings. Cleanup
 * disposes the state they share.
 */
using BenchmarkDotNet.Attributes;

namespace Vesko.Bench;

/// <summary>The same four rows through NLua (its own Lua 5.4 library); runs only in the child process.</summary>
[MemoryDiagnoser]
public class NLuaBenchmarks
{
    NLua.Lua _lua = null!;
    NLua.LuaFunction _loopStatic = null!, _loopInstance = null!, _add = null!;
    readonly BenchCalc _object = new();

    [GlobalSetup]
    public void Setup()
    {
        _lua = new NLua.Lua();
        _lua.RegisterFunction("BenchCalc_Add", typeof(BenchCalc).GetMethod(nameof(BenchCalc.Add)));
        _lua["calc"] = new BenchCalc();
        _lua.DoString("""
            function loop_static(n) local f, s = BenchCalc_Add, 0 for i = 1, n do s = f(i, s) end return s end
            function loop_instance(n) local c, s = calc, 0 for i = 1, n do s = c:Mul(i, 0.5) end return s end
            function add(a, b) return a + b end
            """);
        _loopStatic = _lua.GetFunction("loop_static");
        _loopInstance = _lua.GetFunction("loop_instance");
        _add = _lua.GetFunction("add");
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    /// <summary>
    /// One invocation is a single call from C# whose Lua loop calls Add 10,000 times;
    /// OperationsPerInvoke divides by that count, giving time per inner call.
    /// </summary>
    [Benchmark(OperationsPerInvoke = VeskoBenchmarks.LoopCalls)]
    public object A_LuaCallsStaticMethod() => _loopStatic.Call(VeskoBenchmarks.LoopCalls)[0];

    [Benchmark(OperationsPerInvoke = VeskoBenchmarks.LoopCalls)]
    public object B_LuaCallsInstanceMethod() => _loopInstance.Call(VeskoBenchmarks.LoopCalls)[0];

    [Benchmark]
    public object C_CSharpCallsLuaFunction() => _add.Call(1.0, 2.0)[0];

    /// <summary>
    /// Sets and reads through the indexer, whereas row d of NLuaRows pushes and pops directly, so
    /// the two figures measure different work.
    /// </summary>
    [Benchmark]
    public object? D_PushObjectAndReadBack()
    {
        _lua["o"] = _object;
        return _lua["o"];
    }
}
