using System.Diagnostics;
using Client.Net;
using Client.Script;
using Servers;

namespace Client.Tests.Net;

/// <summary>The sample network script against the game server, in both thread settings.</summary>
public class ScriptNetworkTests
{
    private static string WaitForLine(string start, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var line in VeskoNetHost.Printed)
                if (line.StartsWith(start, StringComparison.Ordinal)) return line;
            Thread.Sleep(5);
        }
        throw new Xunit.Sdk.XunitException("no line \"" + start + "\" within " + timeoutMs + " ms; printed: " +
            string.Join(" | ", VeskoNetHost.Printed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_sample_script_logs_in_and_talks_to_the_server(bool merged)
    {
        await using var server = new GameServer(0);
        server.Start();
        int registered = Client.Script.CLuaGlobalBufferFilter.Count;
        VeskoNetHost.Printed.Clear();
        string script = VeskoNetHost.ContentScript("VeskoNetStart.lua");
        var host = new VeskoNetHost("NET_SERVER_PORT = " + server.Port + "\nNET_PLAYER = 'Mirela'\nNET_HEARTBEAT = 100");
        using var net = new NetHarness(merged, host: host, script: script, mainStart: merged ? () =>
        {
            host.RegisterNetworkTables();
            host.Start(script, "CLuaMain");
            host.Call(CNetworkMonitor.Execute_init, "", null, 0, false);
        } : null);

        Assert.Equal("LUA: login ok\tMirela\t", WaitForLine("LUA: login ok"));

        net.SendEvent("sendFields", null);
        Assert.Equal("LUA: fields\t7|513|70000|4294967296|grid|255|65536\t", WaitForLine("LUA: fields"));

        net.SendEvent("askBlob", 70000.0);
        Assert.Equal("LUA: blob\t70000\tok\t", WaitForLine("LUA: blob"));

        // A size prefix longer than the payload raises in the script; the connection stays.
        net.SendEvent("askBadString", null);
        Assert.Contains("exceed data length", WaitForLine("LUA: bad string\tfalse"));
        net.SendEvent("echo", "still here");
        Assert.Equal("LUA: echo\tstill here\t", WaitForLine("LUA: echo"));
        Assert.Equal(1, net.Monitor.SocketCount);
        Assert.Equal(registered, CLuaGlobalBufferFilter.Count);
    }
}
