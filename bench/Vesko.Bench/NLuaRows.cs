namespace Vesko.Bench;

/// <summary>
/// The same rows through NLua (its own Lua 5.4 library), each in its fastest normal way; runs
/// only in the child process. Row d pushes with NLua's own Push, State.SetGlobal, State.GetGlobal
/// and Pop: the same work as the binding's SetGlobal and GetGlobal (not the indexer, which walks
/// the type by reflection on every set).
/// </summary>
public sealed class NLuaRows : IRowSet, IDisposable
{
    readonly NLua.Lua _lua = new();
    readonly NLua.LuaFunction _loopStatic, _loopInstance, _add;
    readonly BenchCalc _object = new();

    public NLuaRows()
    {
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

    public bool Has(string row) => row is "a" or "b" or "c" or "d";

    public void Run(string row, int calls)
    {
        switch (row)
        {
            case "a": _loopStatic.Call(calls); break;
            case "b": _loopInstance.Call(calls); break;
            case "c":
                for (int i = 0; i < calls; i++) _ = _add.Call(1.0, 2.0)[0];
                break;
            case "d":
                for (int i = 0; i < calls; i++)
                {
                    _lua.Push(_object);
                    _lua.State.SetGlobal("o");
                    _lua.State.GetGlobal("o");
                    _ = _lua.Pop();
                }
                break;
        }
    }

    public void Dispose() => _lua.Dispose();
}
