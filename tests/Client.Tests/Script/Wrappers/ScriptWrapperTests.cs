/*
 * Runs scripts in a script client and checks when waiting coroutines resume and which wrapped C#
 * types a script can reach. In the coroutine tests a script appends to a Lua table named log,
 * Frame moves the virtual clock and steps the frame driver once, and Log reads the table back.
 * WaitingCount then shows whether a wait is still pending. The last test uses a holder of its own
 * to see what registering a wrapper by name adds.
 */
using Client.Core;
using Client.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Script;

/// <summary>A script client on a scene object, as the main work object holds one, with the generated
/// wrappers of the client's types and the waiting routines bound.</summary>
public class ScriptWrapperTests : IDisposable
{
    private readonly ScriptClientFixture _script = new();

    public void Dispose() => _script.Dispose();

    private LuaState State => _script.State;

    /// <summary>
    /// Lua arrays start at 1, hence the range from 1. A script must have set log to a table of
    /// strings first.
    /// </summary>
    private string[] Log()
    {
        using var log = (LuaTable)State.GetGlobal("log")!;
        return Enumerable.Range(1, log.Length).Select(i => (string)log[i]!).ToArray();
    }

    /// <summary>
    /// The clock moves before the step, so a wait for seconds is judged against the new time within
    /// the same frame.
    /// </summary>
    private void Frame(double seconds = 0.02)
    {
        _script.Host.Core.Clock.Advance(seconds);
        FrameDriver.Step();
    }

    [Fact]
    public void AScriptCoroutineWaitsForAFrameSecondsAFileRequestAndTheEndOfTheFrame()
    {
        var file = Path.Combine(_script.Host.Core.Root, "greeting.txt");
        File.WriteAllText(file, "hello from a file");
        State.SetGlobal("path", file);
        // The path given after the function reaches it as "where". start runs the body at once up
        // to its first wait, so "started" is there before any frame.
        State.DoString("""
            log = {}
            coroutine.start(function(where)
              log[#log + 1] = "started"
              coroutine.step()
              log[#log + 1] = "a frame later"
              coroutine.wait(0.5)
              log[#log + 1] = "half a second later"
              local fetch = WebFetch.Get(where)
              coroutine.request(fetch)
              log[#log + 1] = "read " .. fetch.Text
              coroutine.endofframe()
              log[#log + 1] = "end of frame"
            end, path)
            """, "waits");
        Assert.Equal(["started"], Log());

        Frame();
        Assert.Equal("a frame later", Log()[^1]);

        // Seconds run on the engine's (here virtual) clock.
        Frame(0.3);
        Assert.Equal("a frame later", Log()[^1]);
        // 0.3 was short of the 0.5 asked for; with this second 0.3 the total is 0.6 and the wait
        // is over.
        Frame(0.3);
        Assert.Equal("half a second later", Log()[^1]);

        // The file is read on the thread pool; the coroutine goes on in the frame that sees it done,
        // and its end-of-frame wait is over in that same frame.
        for (int i = 0; i < 500 && Log().Length < 5; i++)
        {
            // Frame moves only the virtual clock, while the thread pool needs real time to read,
            // so each round sleeps. 500 rounds of 5 ms allow it about 2.5 seconds or more.
            Thread.Sleep(5);
            Frame();
        }
        Assert.Equal(["started", "a frame later", "half a second later", "read hello from a file", "end of frame"], Log());
        // Nothing may stay on the waiting list once the coroutine has run to its end.
        Assert.Equal(0, LuaRoutines.Of(State)!.WaitingCount);
    }

    [Fact]
    public void AStoppedCoroutineOrAGoneHolderNeverResumesAndWaitingOutsideACoroutineIsAnError()
    {
        // step(n) waits n frames. The first coroutine is stopped before its second frame comes,
        // the second is due on frame three, and the third needs ten seconds.
        State.DoString("""
            log = {}
            local stopped = coroutine.start(function() coroutine.step(2) log[#log + 1] = "stopped one ran" end)
            coroutine.start(function() coroutine.step(3) log[#log + 1] = "second ran" end)
            coroutine.start(function() coroutine.wait(10) log[#log + 1] = "never" end)
            coroutine.stop(stopped)
            """, "stops");
        // This chunk does not run inside a coroutine, so there is nothing to suspend and the call
        // is refused.
        var error = Assert.Throws<LuaScriptException>(() => State.DoString("coroutine.wait(1)", "outside"));
        Assert.Contains("inside a coroutine", error.LuaMessage);

        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(["second ran"], Log());
        // Three frames of 0.02 make 0.06 seconds, so the ten-second wait is the one still counted.
        Assert.Equal(1, LuaRoutines.Of(State)!.WaitingCount);

        // Kept in a local because State asks the fixture again on each use, and the holder is
        // about to go.
        var state = State;
        _script.Holder.DestroyNow();
        Assert.Null(LuaRoutines.Of(state));
        // 20 seconds is past the ten-second wait, so a routine that had outlived its holder would
        // be due in this frame.
        Frame(20);
    }

    [Fact]
    public void ARefusedWaitCaughtByTheScriptKeepsNoHoldOnItsCoroutine()
    {
        // The table has weak keys, so it does not keep the coroutine alive itself. If the refused
        // wait had left the coroutine on a waiting list, the key would survive the collection and
        // next would find it.
        var collected = State.DoString("""
            local weak = setmetatable({}, { __mode = "k" })
            weak[coroutine.start(function() pcall(coroutine.wait, "not a number") end)] = true
            collectgarbage() collectgarbage()
            return next(weak) == nil
            """, "refused", 1)[0];
        Assert.Equal(true, collected);
        Assert.Equal(0, LuaRoutines.Of(State)!.WaitingCount);
    }

    [Fact]
    public void ScriptsCallTheGeneratedWrappersOfClientAndEngineTypes()
    {
        var placed = new SceneObject("placed");
        placed.Transform.Position = new Vector3(1.5f, -2f, 0.25f);
        State.SetGlobal("placed", placed);
        var results = State.DoString("""
            return GlobalPath.PATH_LUA,
                   CgUtil.Vec3ToString(placed.Transform.Position),
                   CMathX.NumberTranslator(2, 3, 1),
                   CgUtil.FixZero(7, 3),
                   CApkVersion.GetApkVersion(),
                   SceneObject.New("made by a script").Name
            """, "wrappers", 6);
        Assert.Equal(GlobalPath.PATH_LUA, results[0]);
        Assert.NotEqual("", results[0]);
        Assert.Equal("150,-200,25", results[1]); // hundredths
        Assert.Equal(9.0, results[2]);
        // FixZero pads 7 with zeros to three digits.
        Assert.Equal("007", results[3]);
        Assert.Equal((double)CApkVersion.GetApkVersion(), results[4]);
        Assert.Equal("made by a script", results[5]);

        // Writable fields of the path table are written from scripts; secrets are not listed at all.
        var before = GlobalPath.REQ_CENTER_URL;
        try
        {
            State.DoString("GlobalPath.REQ_CENTER_URL = 'http://127.0.0.1:9/center'", "write");
            Assert.Equal("http://127.0.0.1:9/center", GlobalPath.REQ_CENTER_URL);
        }
        finally
        {
            GlobalPath.REQ_CENTER_URL = before;
        }
        // Checked from both sides: no global of that name, and no wrapper that could be registered
        // by name later.
        Assert.Null(State.GetGlobal("CSecure"));
        Assert.Null(WrapperRegistry.Resolve("CSecureWrap"));
    }

    [Fact]
    public void RegisterWrapModuleFindsAGeneratedWrapperByName()
    {
        var holder = new CLuaBase();
        try
        {
            holder.Init(false, false);
            var state = holder.GetLuaState()!;
            // Nil before the registration, so the call further down can only work because of
            // RegisterWrapModule.
            Assert.Null(state.GetGlobal("CApkVersion"));
            // The name is accepted with the ending Wrap or without it. null puts the table among
            // the globals, while "net" puts it inside a table of that name.
            holder.RegisterWrapModule(null, "CApkVersion");
            holder.RegisterWrapModule("net", "CNetworkMonitorWrap");
            Assert.Equal((double)CApkVersion.GetApkVersion(), state.DoString("return CApkVersion.GetApkVersion()", "t", 1)[0]);
            // What scripts may call of the monitor is there; its internals are not.
            Assert.Equal(new object?[] { "function", "function", "nil", "nil" },
                state.DoString("""
                    local m = net.CNetworkMonitor
                    return type(m.getInstance), type(m.addSocketConnect), type(m.initLuaScript), type(m.getSocketByAddr)
                    """, "t", 4));
            // The HTTP helper offers scripts its certificate check too.
            holder.RegisterWrapModule(null, "CHttpHelperWrap");
            // The first three arguments are nil in both calls, so the last one decides: 0 gives
            // true and 4 gives false.
            Assert.Equal(new object?[] { true, false },
                state.DoString("""
                    local h = CHttpHelper.getInstance()
                    return h:CheckValidationResult(nil, nil, nil, 0), h:CheckValidationResult(nil, nil, nil, 4)
                    """, "t", 2));
            // An unknown name is reported to the C# caller as an argument error and not passed
            // over.
            Assert.Throws<LuaArgumentException>(() => holder.RegisterWrapModule(null, "NoSuchType"));
        }
        finally
        {
            // This holder does not belong to the fixture, so the test releases it itself, also
            // when an assertion fails.
            holder.Release();
        }
    }
}
