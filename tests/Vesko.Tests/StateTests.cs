/*
 * Covers the life of a state from managed code: running chunks, reporting errors, thread
 * ownership, calling globals by name and closing. Each test makes its own state, which belongs to
 * the thread that created it until HandOver names another. Other threads have to Post work, which
 * waits until the owner calls RunPosted. Error tests also check that the stack is empty and the
 * state still usable.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Vesko.LuaNative;

namespace Vesko.Tests;

public unsafe class StateTests
{
    [Fact]
    public void RunsChunksAndReturnsResultsByCount()
    {
        using var s = new LuaState();
        // LUA_MULTRET returns as many values as the chunk does, including the nil in the middle; a
        // fixed count of 1 cuts "return 1, 2" down to one.
        var r = s.DoString("return 1 + 2, 'x', nil, true", "t", LUA_MULTRET);
        Assert.Equal(new object?[] { 3.0, "x", null, true }, r);
        Assert.Empty(s.DoString("local a = 1", "t", LUA_MULTRET));
        Assert.Single(s.DoString("return 1, 2", "t", 1));
    }

    [Fact]
    public void RunErrorCarriesMessageAndTraceback()
    {
        using var s = new LuaState();
        s.DoString("function inner() error('boom') end function outer() inner() end", "lib");
        // The failing functions live in another chunk, so the traceback has to span both "main"
        // and "lib".
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("outer()", "main"));
        Assert.Contains("boom", e.LuaMessage);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        Assert.Contains("inner", e.LuaTraceback);
        Assert.Contains("outer", e.LuaTraceback);
        // the state stays usable and its stack balanced
        Assert.Equal(new object?[] { 5.0 }, s.DoString("return 5", "t", 1));
        Assert.Equal(0, lua_gettop(s.L));
    }

    [Fact]
    public void LoadErrorIsReportedWithTheChunkName()
    {
        using var s = new LuaState();
        // A syntax error fails at load, before anything runs, yet comes out as the same exception
        // type.
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("x = = 1", "broken"));
        Assert.Contains("broken", e.LuaMessage);
        Assert.Equal(0, lua_gettop(s.L));
    }

    [Fact]
    public void ErrorObjectsThatAreNotStringsStillGiveAMessage()
    {
        using var s = new LuaState();
        // The error value is a table, so the message is its text form, which starts with "table:".
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("error({code = 1})", "t"));
        Assert.StartsWith("table:", e.LuaMessage);
    }

    [Fact]
    public void CallFromAnotherThreadIsRefusedUntilHandedOver()
    {
        using var s = new LuaState();
        Exception? seen = null;
        var t = new Thread(() =>
        {
            try { s.DoString("x = 1", "t"); }
            catch (Exception e) { seen = e; }
        });
        t.Start();
        t.Join();
        var wrong = Assert.IsType<LuaWrongThreadException>(seen);
        Assert.Contains("Post", wrong.Message);

        // hand the state to a worker, which runs it; then the worker hands it back
        var back = Thread.CurrentThread;
        double result = 0;
        var worker = new Thread(() =>
        {
            result = (double)s.DoString("return 41 + 1", "t", 1)[0]!;
            // The worker gives the state back while it is still the owner; otherwise the final
            // DoString on this thread would be refused.
            s.HandOver(back);
        });
        s.HandOver(worker);
        // Ownership moves at HandOver itself, so this thread is refused even though the worker has
        // not started.
        Assert.Throws<LuaWrongThreadException>(() => s.DoString("x = 2", "t"));
        worker.Start();
        worker.Join();
        Assert.Equal(42, result);
        s.DoString("x = 3", "t");
    }

    [Fact]
    public void PostedWorkRunsOnTheOwner()
    {
        using var s = new LuaState();
        s.DoString("n = 0", "t");
        var t = new Thread(() => { for (int i = 0; i < 10; i++) s.Post(() => s.DoString("n = n + 1", "t")); });
        t.Start();
        t.Join();
        // Joining the poster is not enough: nothing runs until the owner calls RunPosted.
        Assert.Equal(0.0, s.GetGlobal("n"));
        s.RunPosted();
        Assert.Equal(10.0, s.GetGlobal("n"));
    }

    [Fact]
    public void CallByNameCachesOnlyWhenAskedAndSkipsMissingFunctions()
    {
        using var s = new LuaState();
        // The second argument asks for caching, but a missing function gives false and leaves
        // nothing cached.
        Assert.False(s.CallByName("Execute_eventDispatch", true, "e", (object?)null, 0));
        Assert.False(s.IsCached("Execute_eventDispatch"));
        s.DoString("got = {} function Execute_eventDispatch(id, p, t) got[#got + 1] = id .. ':' .. tostring(p) .. ':' .. t end", "t");
        Assert.True(s.CallByName("Execute_eventDispatch", true, "GAME_START", (object?)"", 0));
        Assert.True(s.IsCached("Execute_eventDispatch"));
        // the cache keeps the first function even when the global changes
        s.DoString("function Execute_eventDispatch() got[#got + 1] = 'new' end", "t");
        // Passing false does not bypass an existing cache entry: the first function still answers
        // and records "x:5:1".
        Assert.True(s.CallByName("Execute_eventDispatch", false, "x", (object?)5.0, 1));
        Assert.Equal("GAME_START::0", s.DoString("return got[1]", "t", 1)[0]);
        Assert.Equal("x:5:1", s.DoString("return got[2]", "t", 1)[0]);
        s.UncacheFunction("Execute_eventDispatch");
        // With the entry gone the name is looked up again, so the redefined global runs and
        // records "new".
        Assert.True(s.CallByName("Execute_eventDispatch", false, "y", (object?)null, 0));
        Assert.Equal("new", s.DoString("return got[3]", "t", 1)[0]);
    }

    [Fact]
    public void CloseReleasesHandlesAndRefusesLaterCalls()
    {
        var s = new LuaState();
        var f = s.Load("return 1", "t");
        int before = s.Translator.LiveObjectCount;
        s.Translator.PushUserdata(s.L, new object());
        lua_setglobal(s, "held");
        Assert.Equal(before + 1, s.Translator.LiveObjectCount);
        s.Dispose();
        Assert.Equal(0, s.Translator.LiveObjectCount);
        Assert.Throws<ObjectDisposedException>(() => s.DoString("x = 1", "t"));
        Assert.Throws<ObjectDisposedException>(() => f.Call<double>());
        // Disposing a handle after its state has closed must not throw.
        f.Dispose();
    }

    /// <summary>
    /// Expects the value on top of the stack. The name is pushed and moved beneath it, because
    /// lua_rawset takes key then value, and pops both.
    /// </summary>
    internal static void lua_setglobal(LuaState s, string name)
    {
        LuaStrings.Push(s.L, name);
        lua_insert(s.L, -2);
        lua_rawset(s.L, LUA_GLOBALSINDEX);
    }
}
