using Client.Core;
using Client.Script;
using Client.Tests.Core;

namespace Client.Tests.Script;

public class MessageBusTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);
    private readonly CLuaBase _main = new();
    private readonly TestMainWork _work = new();
    private readonly RecordingMonitor _monitor = new();
    private readonly CMessageTranslator _bus = CMessageTranslator.getInstance();

    public MessageBusTests()
    {
        _main.Init(false, true);
        _main.RegisterWrapModule(null, "MsgNode");
        _main.Start("""
            batches = {} direct = {}
            function Execute_eventDispatch(e, p, t)
              if e == "main_work_update" then
                local ids = {}
                for i = 0, p.Length - 1 do ids[#ids + 1] = p[i].id .. "=" .. tostring(p[i].msg) end
                batches[#batches + 1] = table.concat(ids, ",")
              else
                direct[#direct + 1] = e .. "=" .. tostring(p)
              end
            end
            """, "");
        _work.MainLua = _main;
        ScriptServices.MainWork = _work;
        ScriptServices.NetworkMonitor = _monitor;
        _bus.createLuaMsgDispatcher(CLuaMessageDispatch.getInstance());
    }

    public void Dispose()
    {
        CLuaMessageDispatch.getInstance().release();
        CMessageTranslator.release();
        ScriptServices.Reset();
        GlobalConfigure.MERGE_THREAD = false;
        _main.Release();
        _fixture.Dispose();
    }

    private string[] Batches() => Lua<string>("return table.concat(batches, '|')").Split('|', StringSplitOptions.RemoveEmptyEntries);

    private T Lua<T>(string chunk) => (T)_main.GetLuaState()!.DoString(chunk, "t", 1)[0]!;

    [Fact]
    public void ThirtyMessagesArriveAsTwentyFiveThenFiveAndAnEmptyFrameMakesNoCall()
    {
        for (int i = 0; i < 30; i++) _bus.passToMain("m" + i, (double)i);
        var dispatch = CLuaMessageDispatch.getInstance();
        dispatch.onUpdate();
        dispatch.onUpdate();
        dispatch.onUpdate();

        var batches = Batches();
        Assert.Equal(2, batches.Length);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "m" + i + "=" + i), batches[0].Split(','));
        Assert.Equal(Enumerable.Range(25, 5).Select(i => "m" + i + "=" + i), batches[1].Split(','));
    }

    [Theory]
    [InlineData(false, "passToMain", "batch")]
    [InlineData(false, "passToMainDirect", "direct")]
    [InlineData(false, "passToNet", "net queued")]
    [InlineData(false, "passToNetDirect", "net direct")]
    [InlineData(true, "passToMain", "batch")]
    [InlineData(true, "passToMainDirect", "direct")]
    [InlineData(true, "passToNet", "batch")]
    [InlineData(true, "passToNetDirect", "direct")]
    public void MessagesAreRoutedByTheThreadSetting(bool merged, string operation, string expected)
    {
        GlobalConfigure.MERGE_THREAD = merged;
        var dispatch = CLuaMessageDispatch.getInstance();
        switch (operation)
        {
            case "passToMain": _bus.passToMain("e", "v"); break;
            case "passToMainDirect": _bus.passToMainDirect("e", "v"); break;
            case "passToNet": dispatch.passToNet("e", "v", 4); break;
            case "passToNetDirect": dispatch.passToNetDirect("e", "v"); break;
        }
        dispatch.onUpdate();
        string where = Batches().Length == 1 ? "batch"
            : Lua<double>("return #direct") == 1 ? "direct"
            : _monitor.Queued.Count == 1 ? "net queued"
            : _monitor.Direct.Count == 1 ? "net direct" : "nowhere";
        Assert.Equal(expected, where);
        if (expected == "net queued") Assert.Equal(("e", (object?)"v", 4), _monitor.Queued[0]);
    }

    [Fact]
    public void AfterReleaseNothingIsDeliveredUntilTheDispatcherIsInstalledAgain()
    {
        CMessageTranslator.release();
        CMessageTranslator.getInstance().passToMain("lost", null);
        CLuaMessageDispatch.getInstance().onUpdate();
        Assert.Empty(Batches());
        CMessageTranslator.getInstance().createLuaMsgDispatcher(CLuaMessageDispatch.getInstance());
        CMessageTranslator.getInstance().passToMain("kept", null);
        CLuaMessageDispatch.getInstance().onUpdate();
        Assert.Equal(new[] { "kept=nil" }, Batches());
    }

    [Theory]
    [InlineData("send_thread_msg(1, 'n', 'number', 5)", "n=5")]
    [InlineData("send_thread_msg(1, 's', 'string', 'text')", "s=text")]
    [InlineData("send_thread_msg(1, 'b', 'boolean', true)", "b=true")]
    [InlineData("send_thread_msg(1, 't', 'table', {1})", "t=nil")]
    public void ThreadMessagesCarryTheirValueByTypeName(string call, string expected)
    {
        CLuaGlobalFunction.RegisterLog(_main.GetLuaState()!.L);
        _main.GetLuaState()!.DoString(call, "t");
        CLuaMessageDispatch.getInstance().onUpdate();
        Assert.Equal(new[] { expected }, Batches());
    }

    [Fact]
    public void ThreadMessagesGoToTheirTargets()
    {
        CLuaGlobalFunction.RegisterLog(_main.GetLuaState()!.L);
        _main.GetLuaState()!.DoString("send_thread_msg(0, 'to_net', 'nil') send_thread_msg(2, 'now', 'number', 1) send_thread_msg(3, 'dropped', 'nil')", "t");
        Assert.Equal("to_net", _monitor.Queued.Single().Event);
        Assert.Equal(1.0, Lua<double>("return #direct"));
        Assert.Equal(0, CLuaMessageDispatch.getInstance().Count);
    }

    [Fact]
    public void PrintJoinsEveryValueWithTabsThroughTostring()
    {
        DebugConsole.IsActive = true;
        CLuaGlobalFunction.RegisterLog(_main.GetLuaState()!.L);
        _main.GetLuaState()!.DoString("print() print(nil) print('a', 1, setmetatable({}, { __tostring = function() error('x') end }), true) print_warn('w') print_error('e')", "t");
        var lines = CoreFixture.TakeFileLines();
        Assert.Equal(new[] { "LUA: ", "LUA: nil\t", "LUA: a\t1\t\ttrue\t", "Warn: LUA: w\t", "Error: LUA: e\t" }, lines);
    }

    private sealed class RecordingMonitor : INetworkMonitor
    {
        public readonly List<(string Event, object? Param, int Type)> Queued = new();
        public readonly List<(string Event, object? Param)> Direct = new();
        public void callLuaFunc(string strEvent, object? param, int eventType) => Queued.Add((strEvent, param, eventType));
        public void callEvnetDispatch(string strEvent, object? param) => Direct.Add((strEvent, param));
        public void AddDelegateCall(EVENT_VOID? call) => call?.Invoke();
        public CLuaBase? LuaNet => null;
    }
}
