/*
 * Checks the console's logging core: which entry reaches the log file, the network, the engine
 * output and the error box, and how error text, time marks, tracks and IO logs are kept.
 * DebugConsole holds its switches and texts in static members, so tests set the switch first and
 * then call the entries. Results are read from the log lines the fixture collects, a recording box
 * and a local UDP listener that takes the place of a remote log viewer.
 */
using System.Net;
using System.Net.Sockets;
using Client.Core;

namespace Client.Tests.Core;

public class DebugConsoleTests
{
    private sealed class RecordingBox : IMessageBoxService
    {
        public List<string> Shown { get; } = new();

        public void show_error_box(string btninfo, string receiver, string funcName) =>
            Shown.Add(btninfo + "|" + receiver + "|" + funcName);
    }

    private sealed class UdpListener : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port then reports; a fixed number could
        /// already be in use.
        /// </summary>
        private readonly UdpClient _client = new(new IPEndPoint(IPAddress.Loopback, 0));

        public int Port => ((IPEndPoint)_client.Client.LocalEndPoint!).Port;

        /// <summary>Every datagram that arrives within a short wait, as channel and text.</summary>
        public List<(int Channel, string Text)> Drain()
        {
            var got = new List<(int, string)>();
            // Receive blocks, so the timeout of 300 ms ends the loop: the SocketException it
            // raises means that nothing more has come. A test expecting no datagram therefore
            // waits this long too.
            _client.Client.ReceiveTimeout = 300;
            while (true)
            {
                try
                {
                    var from = new IPEndPoint(IPAddress.Any, 0);
                    var data = _client.Receive(ref from);
                    // A datagram is one channel byte, a four-byte text length in the machine's
                    // byte order, then the UTF-8 text from offset 5. The log text "m" on channel 1
                    // thus takes 6 bytes and reads as "1:m".
                    got.Add((data[0], System.Text.Encoding.UTF8.GetString(data, 5, BitConverter.ToInt32(data, 1))));
                }
                catch (SocketException)
                {
                    return got;
                }
            }
        }

        public void Dispose() => _client.Dispose();
    }

    // Console switch, log level, then what one call of each entry reaches.
    public static TheoryData<bool, DebugConsole.LogLevel, string, string[], string[]> Gates => new()
    {
        { false, DebugConsole.LogLevel.ERROR, "log", new string[0], new string[0] },
        { false, DebugConsole.LogLevel.ERROR, "warn", new string[0], new string[0] },
        { false, DebugConsole.LogLevel.ERROR, "error", new string[0], new string[0] },
        { false, DebugConsole.LogLevel.ERROR, "exception", new[] { "Error: e" }, new[] { "2:Error: e\n" } },
        { true, DebugConsole.LogLevel.ALL, "log", new[] { "m" }, new[] { "1:m" } },
        { true, DebugConsole.LogLevel.ALL, "warn", new[] { "Warn: w" }, new[] { "3:w" } },
        { true, DebugConsole.LogLevel.ALL, "error", new[] { "Error: e" }, new[] { "2:Error: e\n" } },
        { true, DebugConsole.LogLevel.WARNING, "log", new string[0], new string[0] },
        { true, DebugConsole.LogLevel.WARNING, "warn", new string[0], new[] { "3:w" } },
        { true, DebugConsole.LogLevel.ERROR, "warn", new string[0], new string[0] },
    };

    /// <summary>
    /// Two kinds of row are easy to miss. An error marked EXCEPTION passes even with the switch
    /// off, and a warning at level WARNING goes to the network but not to the file, which takes it
    /// at level ALL.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void EntriesAreGatedByTheSwitchAndTheLevel(bool active, DebugConsole.LogLevel level, string entry, string[] fileLines, string[] datagrams)
    {
        using var fixture = new CoreFixture(withPackage: false);
        using var listener = new UdpListener();
        DebugConsole.setActive(active);
        // Switching by text also sets the log level, as SetActiveByText shows, so the level of the
        // row is assigned after the switch to have the last word.
        DebugConsole._logLevel = level;
        DebugConsole.udpSender.setUPDClient("127.0.0.1", listener.Port);
        DebugConsole.IsLogNet = true;
        var box = new RecordingBox();
        CoreServices.MessageBox = box;

        switch (entry)
        {
            case "log": DebugConsole.Log("m"); break;
            case "warn": DebugConsole.LogWarn("w"); break;
            case "error": DebugConsole.LogError("e"); break;
            case "exception": DebugConsole.LogError("e", 2, "CMainwork", "backToStartView", DebugConsole.ErrorLevel.EXCEPTION); break;
        }

        Assert.Equal(fileLines, CoreFixture.TakeFileLines());
        Assert.Equal(datagrams, listener.Drain().Select(d => d.Channel + ":" + d.Text));
        // A plain log reaches the engine output in all its rows, even with the console off;
        // warnings and errors do not appear there.
        Assert.Equal(entry == "log" ? new[] { "m" } : new string[0], fixture.EngineLog);
        // The exception row does name a receiver and a function, but the console is off; the plain
        // error rows name none. Either is enough to keep the box closed.
        Assert.Empty(box.Shown);
    }

    [Fact]
    public void AnErrorWithAFunctionOpensTheBoxOnlyWhileTheConsoleIsOn()
    {
        using var fixture = new CoreFixture(withPackage: false);
        var box = new RecordingBox();
        CoreServices.MessageBox = box;
        DebugConsole.setActive(true);
        DebugConsole.LogError("a", 2, "CMainwork", "backToStartView");
        DebugConsole.LogError("b", 2, "CMainwork", "backToStartView");
        // Without a receiver and function there is nothing for the box's button to call, so this
        // error is recorded and counted but shows no box.
        DebugConsole.LogError("c", 2);
        Assert.Equal(new[] { "OK|CMainwork|backToStartView", "OK|CMainwork|backToStartView" }, box.Shown);
        Assert.Equal("Error: a\nError: b\nError: c\n", DebugConsole.msg_error);
        Assert.Equal(3, DebugConsole.count_msg_error);
    }

    [Fact]
    public void TheErrorTextIsCutToItsLastHalfPastTheBound()
    {
        using var fixture = new CoreFixture(withPackage: false);
        // The text is 10001 characters long, one past the bound. The cut at 10001 / 2 = 5000 drops
        // the x part and keeps the 5001 y; the new line is added after the cut.
        DebugConsole.msg_error = new string('x', 5000) + new string('y', 5001);
        DebugConsole.LogError("z");
        Assert.Equal(new string('y', 5001) + "Error: z\n", DebugConsole.msg_error);
        // Exactly 10000 is still within the bound. The check looks at the old text, so the result
        // may exceed the bound by the new line, here 10009 characters.
        DebugConsole.msg_error = new string('x', 10000);
        DebugConsole.LogError("z");
        Assert.Equal(10000 + "Error: z\n".Length, DebugConsole.msg_error.Length);
    }

    /// <summary>
    /// The text "0" switches the console on; "1" and even "true" switch it off. The switch also
    /// moves both levels: on lets all logs through, off leaves errors and exceptions.
    /// </summary>
    [Theory]
    [InlineData("0", true, DebugConsole.LogLevel.ALL, DebugConsole.ErrorLevel.ERROR_NO_TAVRA_ERROR_MSG)]
    [InlineData("1", false, DebugConsole.LogLevel.ERROR, DebugConsole.ErrorLevel.EXCEPTION)]
    [InlineData("true", false, DebugConsole.LogLevel.ERROR, DebugConsole.ErrorLevel.EXCEPTION)]
    public void SetActiveByText(string text, bool on, DebugConsole.LogLevel level, DebugConsole.ErrorLevel errorLevel)
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(text);
        Assert.Equal(on, DebugConsole.getActive());
        Assert.Equal(level, DebugConsole._logLevel);
        Assert.Equal(errorLevel, DebugConsole._errorLevel);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1_000_000_000)] // twelve days after boot: the marks must still be exact to the millisecond
    public void MarkDurationMeasuresFromTheLastMark(int startTick)
    {
        using var fixture = new CoreFixture(withPackage: false, startTick: startTick);
        fixture.Clock.Advance(1.0);
        // With the mark at 0 the first call returns the tick count itself, 1000 for the first row.
        // Each call then sets a new mark, so the next ones give 250 and 500.
        DebugConsole.m_start_mark_time = 0;
        Assert.Equal((float)(startTick + 1000L), DebugConsole.Mark_Duration(""));
        Assert.Empty(fixture.EngineLog);
        fixture.Clock.Advance(0.25);
        // Near 1,000,000,000 neighbouring floats lie 64 apart, so marks kept as floats could not
        // give a difference of 250. The subtraction has to happen on whole milliseconds before the
        // result becomes a float.
        Assert.Equal(250f, DebugConsole.Mark_Duration("stage"));
        Assert.Equal(new[] { "stage  >>>  250" }, fixture.EngineLog);
        fixture.Clock.Advance(0.5);
        Assert.Equal(500f, DebugConsole.Mark_Duration(""));
    }

    [Fact]
    public void TracksAreJoinedInOrder()
    {
        DebugConsole.add_track("b", "1");
        DebugConsole.add_track("a", "2");
        // Adding a known name replaces its value but keeps its place, so "b" stays ahead of "a".
        DebugConsole.add_track("b", "3");
        Assert.StartsWith("b: 3\na: 2\n", DebugConsole.m_msg_track_info);
    }

    [Fact]
    public void IoLogsAreWrittenWholeAtEveryPause()
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        DebugConsole.logIO("one", "net");
        DebugConsole.logIO("two", "net");
        var console = DebugConsole.getInstance();
        console.saveIOLog();
        var path = Path.Combine(fixture.DataFolder, "net.txt");
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
        // The second save must leave the file unchanged: the whole text is written again over the
        // old one, and appending would double the lines.
        console.saveIOLog();
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    /// <summary>
    /// The rows cover both path separators, a drive colon, control characters, the parent folder
    /// and an empty name. Such a name is refused as a whole, not cleaned up.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("c:x")]
    [InlineData("nul\0")]
    [InlineData("tab\t")]
    [InlineData("..")]
    [InlineData("")]
    public void AnIoLogNameThatCouldLeaveTheFolderIsRefused(string name)
    {
        using var fixture = new CoreFixture(withPackage: false);
        DebugConsole.setActive(true);
        DebugConsole.logIO("secret", name);
        DebugConsole.logIO("fine", "ok");
        DebugConsole.getInstance().saveIOLog();
        // Searches the whole fixture root, not just the data folder, so a file that ended up one
        // level higher would be found. The package is left out because the fixture itself puts it
        // there.
        Assert.Equal(new[] { "ok.txt" }, Directory.GetFiles(fixture.Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("game.apk", StringComparison.Ordinal)).Select(Path.GetFileName));
        // A refusal leaves a single error line in the log, and the valid name that follows is
        // still saved.
        Assert.Single(CoreFixture.TakeFileLines(), l => l.StartsWith("Error: LogIO Error: refused file name", StringComparison.Ordinal));
    }
}
