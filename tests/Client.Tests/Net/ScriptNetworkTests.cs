using System.Globalization;
using Client.Core;
using Client.Net;
using Client.Script;
using Client.Tests.Script;
using Servers;

namespace Client.Tests.Net;

/// <summary>The sample game's scripts in real state holders against the game server, driven frame by frame.</summary>
public class ScriptNetworkTests : IDisposable
{
    private readonly ScriptHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_sample_scripts_log_in_and_talk_to_the_server(bool merged)
    {
        await using var server = new GameServer(0);
        server.Start();
        int registered = CLuaGlobalBufferFilter.Count;
        string settings = "NET_SERVER_PORT = " + server.Port.ToString(CultureInfo.InvariantCulture) +
            "\nNET_PLAYER = 'Mirela'\nNET_HEARTBEAT = 100\n";
        using var driver = new MainWorkDriver(_host, merged, settings);

        // Merged: no network state, and the main state has the network's tables; else the reverse.
        var mainState = driver.Main.GetLuaState()!;
        Assert.Equal(merged, driver.Monitor.LuaNet == null);
        Assert.Equal(merged, mainState.GetGlobal("CLNetwork") != null);

        Assert.Equal("LUA: login ok\tMirela\t", driver.WaitForLine("LUA: login ok"));

        // Events reach the dialogue through the message bus: the network thread's queue, or the main batch.
        var bus = CMessageTranslator.getInstance();
        bus.passToNet("sendFields", null);
        Assert.Equal("LUA: fields\t7|513|70000|4294967296|grid|255|65536\t", driver.WaitForLine("LUA: fields"));

        bus.passToNet("askBlob", 70000.0);
        Assert.Equal("LUA: blob\t70000\tok\t", driver.WaitForLine("LUA: blob"));

        // A size prefix longer than the payload raises in the script; the connection stays.
        bus.passToNet("askBadString", null);
        Assert.Contains("exceed data length", driver.WaitForLine("LUA: bad string\tfalse"));
        bus.passToNet("echo", "still here");
        Assert.Equal("LUA: echo\tstill here\t", driver.WaitForLine("LUA: echo"));
        Assert.Equal(1, driver.Monitor.SocketCount);
        Assert.DoesNotContain(_host.Core.EngineLog, line => line.StartsWith("LUA: connection", StringComparison.Ordinal));
        if (merged) Assert.Equal(registered, CLuaGlobalBufferFilter.Count);
        else NetHarness.WaitUntil(() => CLuaGlobalBufferFilter.Count == registered);
    }

    private const string TimerScript = """
        function Execute_init()
          local id
          id = CLTimer.addTimer(0.1, function() print("timer fired", id, CLNetwork ~= nil) end, true, 1)
          print("timer id", id)
        end
        function Execute_protocol() end
        function Execute_eventDispatch() end
        """;

    [Fact]
    public void A_timer_of_the_network_state_is_kept_by_the_main_thread_and_fires_on_the_network_thread()
    {
        using var driver = new MainWorkDriver(_host, merged: false, "", TimerScript);

        // The id comes back at once, before the main thread has taken the timer in.
        string idLine = driver.WaitForLine("LUA: timer id", stepFrames: false);
        int id = int.Parse(idLine.Split('\t')[1], CultureInfo.InvariantCulture);
        Assert.True(id > 0);
        Assert.Equal(0, CTimer.Count);
        driver.Step();
        Assert.Equal(1, CTimer.Count);

        // Due on the main thread, run in the network state (which alone has "CLNetwork").
        Assert.Equal("LUA: timer fired\t" + id.ToString(CultureInfo.InvariantCulture) + "\ttrue\t",
            driver.WaitForLine("LUA: timer fired"));
        Assert.Null(driver.Main.GetLuaState()!.GetGlobal("CLNetwork"));
    }
}
