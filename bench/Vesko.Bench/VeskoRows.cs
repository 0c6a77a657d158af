/*
 * Drives a Lua binding through four workloads on one interpreter, which the constructor fills with
 * BenchCalc and three Lua functions and Dispose closes. Rows a and b enter Lua once and loop
 * there; rows c and d loop in C# and cross on each turn.
 */
namespace Vesko.Bench;

/// <summary>The binding of this repository, one row each: a, b, c, d.</summary>
public sealed class VeskoRows : IRowSet, IDisposable
{
    readonly LuaState _s;
    readonly LuaFunction _loopStatic, _loopInstance, _add;
    readonly BenchCalc _object = new();

    public VeskoRows()
    {
        _s = new LuaState();
        VeskoApi.vesko_beginmodule(_s.L, null);
        BenchCalcWrap.Register(_s);
        VeskoApi.vesko_endmodule(_s.L);
        _s.SetGlobal("calc", new BenchCalc());
        // Running the chunk only defines the functions; each loop reads its global into a local
        // once per call, keeping that lookup out of the turns.
        _s.DoString("""
            function loop_static(n) local f, s = BenchCalc.Add, 0 for i = 1, n do s = f(i, s) end return s end
            function loop_instance(n) local c, s = calc, 0 for i = 1, n do s = c:Mul(i, 0.5) end return s end
            function add(a, b) return a + b end
            """, "bench");
        _loopStatic = _s.GetFunction("loop_static")!;
        _loopInstance = _s.GetFunction("loop_instance")!;
        _add = _s.GetFunction("add")!;
    }

    /// <summary>The state, for the limit rows that run in the same interpreter.</summary>
    public LuaState State => _s;

    public bool Has(string row) => row is "a" or "b" or "c" or "d";

    /// <summary>
    /// A row without a case here does nothing and raises no error, so keep the cases in step with
    /// Has.
    /// </summary>
    public void Run(string row, int calls)
    {
        switch (row)
        {
            case "a": _loopStatic.Call<int, double>(calls); break;
            case "b": _loopInstance.Call<int, double>(calls); break;
            case "c":
                for (int i = 0; i < calls; i++) _add.Call<double, double, double>(1, 2);
                break;
            case "d":
                for (int i = 0; i < calls; i++)
                {
                    // Reuses one object, so no turn constructs a BenchCalc.
                    _s.SetGlobal("o", _object);
                    _s.GetGlobal("o");
                }
                break;
        }
    }

    public void Dispose() => _s.Dispose();
}
