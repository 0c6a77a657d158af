/*
 * Provokes faults that could leave a Lua state half-used: closing it from its own script, failing
 * conversions, calls from the wrong thread, and finalizers or posted callbacks that raise. Static
 * callbacks and a throwing converter supply some of the faults. Tests enter through the managed
 * calls and then look at what is left, often with lua_gettop, which must be back at 0.
 * LuaState.LogError is static, so a test that captures it puts the previous handler back in a
 * finally block and depends on tests not running in parallel.
 */
using static Vesko.LuaNative;

namespace Vesko.Tests;

/// <summary>Paths that would free a running state, unbalance its stack or let a failure escape into the owner's loop.</summary>
public unsafe class SafetyTests
{
    /// <summary>A value type whose converter always fails, as a converter calling into a broken script would.</summary>
    public struct Unpushable;

    /// <summary>
    /// Push throws without touching the stack, so a value left behind after a failure came from the
    /// calling code, not from the converter.
    /// </summary>
    sealed class FailingConverter : IValueConverter<Unpushable>
    {
        public void Push(LuaState state, IntPtr L, in Unpushable value) => throw new InvalidOperationException("cannot convert");
        public bool TryRead(LuaState state, IntPtr L, int idx, out Unpushable value) { value = default; return false; }
    }

    /// <summary>
    /// Called by a script, so Dispose meets a state that is still running; its exception reaches
    /// the script as an error that pcall can catch.
    /// </summary>
    static int CloseMe(IntPtr L)
    {
        LuaState.FromCallback(L).Dispose();
        return 0;
    }

    /// <summary>
    /// The script function "handler" calls this, so the name is cached while the CallByName that
    /// started it is still in progress.
    /// </summary>
    static int CacheHandler(IntPtr L)
    {
        LuaState.FromCallback(L).CacheFunction("handler");
        return 0;
    }

    [Fact]
    public void AOneOffCallThatCachesItsOwnNameReleasesItsReference()
    {
        using var s = new LuaState();
        VeskoApi.vesko_register(s.L, "cache_handler", new ManagedFunction(&CacheHandler));
        s.DoString("function handler() cache_handler() end", "t");
        Assert.True(s.CallByName("handler", false, 0, 0, 0));
        Assert.True(s.IsCached("handler"));
        // the registry holds the cached reference only; the one-off one went with its call
        s.GetFunction("handler")!.Push(s.L);
        int held = 0;
        // A nil key starts the walk. The function to look for stays at index 1, with the key above
        // it and the value on top.
        lua_pushnil(s.L);
        while (lua_next(s.L, LUA_REGISTRYINDEX) != 0)
        {
            if (lua_rawequal(s.L, -1, 1) != 0) held++;
            // Pops the value but keeps the key, which lua_next needs to find the following entry.
            lua_settop(s.L, -2);
        }
        lua_settop(s.L, 0);
        Assert.Equal(2, held); // the cached one and the one just taken for counting

    }

    [Fact]
    public void ClosingFromInsideARunningScriptIsRefused()
    {
        // No using here, because the test closes the state itself and checks IsClosed on both
        // sides of that.
        var s = new LuaState();
        VeskoApi.vesko_register(s.L, "close_me", new ManagedFunction(&CloseMe));
        var r = s.DoString("local ok, e = pcall(close_me) return ok, e", "t", 2);
        Assert.Equal(false, r[0]);
        Assert.Contains("cannot be closed while one of its scripts is running", (string)r[1]!);
        Assert.False(s.IsClosed);
        Assert.Equal(new object?[] { 2.0 }, s.DoString("return 1 + 1", "t", 1));

        // a finalizer that runs while the state closes must not close it a second time
        s.DoString("keep = newproxy(true) getmetatable(keep).__gc = function() close_me() end", "t");
        // The global keep is still reachable, so its finalizer is not due until the state closes:
        // this Dispose is what makes close_me run.
        s.Dispose();
        Assert.True(s.IsClosed);
    }

    [Fact]
    public void AFailingArgumentConversionLeavesTheStackAsItWas()
    {
        ValueConverters.Register(new FailingConverter());
        using var s = new LuaState();
        s.DoString("function f(...) return 1 end t = {}", "t");
        var f = s.GetFunction("f")!;
        var t = (LuaTable)s.GetGlobal("t")!;
        var bad = new Unpushable();
        // The bad value comes alone, behind a good argument and as a stored value. In (1.0, bad)
        // one argument has already converted when the failure comes, so there can be more to take
        // off the stack.
        var attempts = new Action[]
        {
            () => f.Invoke(bad),
            () => f.Invoke(1.0, bad),
            () => f.Call<Unpushable, double>(bad),
            () => f.CallMulti(1.0, bad),
            () => s.CallByName("f", false, 1, 1.0, bad),
            () => s.SetGlobal("x", bad),
            () => t["k"] = bad,
            () => t[1] = bad,
        };
        // more rounds than the stack has room for: a leak would overrun it
        for (int round = 0; round < 40; round++)
            foreach (var attempt in attempts)
            {
                // Assert.Throws wants the exact type, so the converter's exception must come
                // through unwrapped.
                Assert.Throws<InvalidOperationException>(attempt);
                // Checked after each attempt, so a leaked slot is caught at the call that left it;
                // 40 rounds of 8 attempts make 320 failures.
                Assert.Equal(0, lua_gettop(s.L));
            }
        Assert.Equal(1.0, f.Call<double, double>(2));
    }

    [Fact]
    public void APostedCallbackThatFailsIsLoggedAndTheRestStillRuns()
    {
        using var s = new LuaState(name: "posted");
        var logged = new List<string>();
        var previous = LuaState.LogError;
        LuaState.LogError = logged.Add;
        try
        {
            s.DoString("n = 0 function bad() error('broken callback') end function good() n = n + 1 end", "t");
            var bad = s.GetFunction("bad")!;
            var good = s.GetFunction("good")!;
            // A second handle on the same Lua function as good: disposing it must leave good
            // callable.
            var released = s.GetFunction("good")!;
            // Invoking away from the owner's thread only queues the calls, so none of them throws
            // here.
            var worker = new Thread(() => { bad.Invoke(); released.Invoke(); good.Invoke(); });
            worker.Start();
            worker.Join();
            released.Dispose(); // let go before the owner runs the posted call
            s.RunPosted();
            // Only good may count. If the call through the disposed handle ran too, n would be 2.
            Assert.Equal(1.0, s.GetGlobal("n"));
            // Two messages carry the state's name: the error raised by bad and the call whose
            // handle was disposed.
            Assert.Equal(2, logged.Count(m => m.Contains("posted")));
            Assert.Contains(logged, m => m.Contains("broken callback"));
        }
        finally { LuaState.LogError = previous; }
    }

    [Fact]
    public void PushingFunctionsAndObjectsFromAnotherThreadIsRefused()
    {
        using var s = new LuaState();
        var f = s.Load("return 1", "t");
        // Filled by the worker and read after Join, so it needs no lock.
        var errors = new List<Exception>();
        var worker = new Thread(() =>
        {
            foreach (var attempt in new Action[]
            {
                () => VeskoApi.vesko_pushudata(s.L, new object()),
                () => VeskoApi.vesko_pushobject(s.L, "x"),
                () => s.PushFunction(new ManagedFunction(&CloseMe)),
                () => f.Push(s.L),
            })
            {
                // Each refusal is caught on its own, so one does not hide the next and the four
                // attempts must give four exceptions.
                try { attempt(); }
                catch (Exception e) { errors.Add(e); }
            }
        });
        worker.Start();
        worker.Join();
        Assert.Equal(4, errors.Count);
        Assert.All(errors, e => Assert.IsType<LuaWrongThreadException>(e));
        Assert.Equal(0, lua_gettop(s.L));
    }
    [Fact]
    public void AFailingScriptFinalizerIsLoggedNotRaisedIntoManagedCode()
    {
        var logged = new List<string>();
        var previous = LuaState.LogError;
        LuaState.LogError = m => { lock (logged) logged.Add(m); };
        try
        {
            // Declared inside the try, so the state closes before the finally block restores
            // LogError, and finalizers that fail during closing still reach this log.
            using var s = new LuaState(name: "fin");
            // Each proxy sets __gc twice and only the second handler may run, so "first" must not
            // be logged. The proxy q checks that other metatable keys still work and that __gc
            // reads back as the function assigned to it.
            s.DoString("""
                local ffi = require("ffi")
                for i = 1, 200 do
                  local p = newproxy(true)
                  getmetatable(p).__gc = function() error("first") end
                  getmetatable(p).__gc = function() error("proxy finalizer failed") end
                  ffi.gc(ffi.new("int[1]"), function() error("cdata finalizer failed") end)
                end
                local q = newproxy(true)
                local mt = getmetatable(q)
                mt.__index = function(_, k) return k .. "!" end
                shown_gc_kept = (function() mt.__gc = print return mt.__gc == print end)()
                indexed = q.abc
                """, "t");
            Assert.Equal(true, s.GetGlobal("shown_gc_kept"));
            Assert.Equal("abc!", s.GetGlobal("indexed"));
            // allocations made by managed code outside any protected call wake the collector:
            // the finalizers run there and must not raise
            var t = (LuaTable)s.DoString("return {}", "t", 1)[0]!;
            // Each assignment replaces the previous string and makes it garbage, which drives the
            // collector without a call to collectgarbage.
            for (int i = 0; i < 200_000; i++) t["k"] = "value " + i;
            Assert.Contains(logged, m => m.Contains("proxy finalizer failed"));
            Assert.Contains(logged, m => m.Contains("cdata finalizer failed"));
            Assert.DoesNotContain(logged, m => m.Contains("first"));
        }
        finally { LuaState.LogError = previous; }
    }

    [Fact]
    public void StatesOnSeveralThreadsKeepTheirOwnObjectsWhileOthersComeAndGo()
    {
        var shared = new object();
        using var kept = new LuaState();
        kept.SetGlobal("o", shared);
        using (var closed = new LuaState())
        {
            closed.SetGlobal("o", shared);
            closed.SetGlobal("p", new object());
        }
        Assert.Same(shared, kept.GetGlobal("o"));
        // The count belongs to one state: closing the other, which held the same object and one
        // more, leaves this at 1.
        Assert.Equal(1, kept.Translator.LiveObjectCount);

        // the object table is the process's: states on other threads grow and free it meanwhile
        var errors = new List<string>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            using var s = new LuaState();
            for (int i = 0; i < 5000; i++)
            {
                var o = new object();
                s.SetGlobal("o", o);
                // Mismatches are collected rather than asserted, since an exception that escapes a
                // worker thread ends the process. Four workers share the list, hence the lock.
                if (!ReferenceEquals(o, s.GetGlobal("o"))) lock (errors) errors.Add($"worker {w}, round {i}");
                // Collecting every 500 rounds frees replaced objects while the other workers are
                // still adding theirs.
                if (i % 500 == 0) s.DoString("collectgarbage()", "t");
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Assert.Empty(errors);
        Assert.Same(shared, kept.GetGlobal("o"));
    }

    [Fact]
    public void FailingCallsWithPlainArgumentsRestoreTheStackAndKeepTheTraceback()
    {
        using var s = new LuaState();
        s.DoString("function bad(x) error('bad ' .. tostring(x)) end", "t");
        var bad = s.GetFunction("bad")!;
        // Covers none, one and two arguments through both Invoke and Call; the last type argument
        // of Call is the result type. Without an argument x is nil and the message ends in "bad
        // nil".
        var attempts = new Action[] { () => bad.Invoke(), () => bad.Invoke(1.0), () => bad.Invoke(1.0, true), () => bad.Call<double>(), () => bad.Call<double, double>(2), () => bad.Call<string, int, bool>("x", 1) };
        for (int round = 0; round < 40; round++)
            foreach (var attempt in attempts)
            {
                var e = Assert.Throws<LuaScriptException>(attempt);
                Assert.Contains("bad ", e.LuaMessage);
                Assert.Contains("stack traceback", e.LuaTraceback);
                Assert.Equal(0, lua_gettop(s.L));
            }
    }
}
