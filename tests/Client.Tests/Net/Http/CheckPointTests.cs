/*
 * Tests how check points are reported, to the platform activity and over HTTP to a local server.
 * sendCheckPoint only queues a report in Pending; after StartThread a background thread requests
 * it until the server echoes its id, and the confirmed id is then stored per player in the process
 * file. The reporter, the address settings and the activity are process-wide, so xUnit's
 * InitializeAsync and DisposeAsync set and reset them around each test.
 */
using Client.Core;
using Client.Net;
using Client.Platform;
using Client.Tests.Core;
using Servers;
using Tavra;

namespace Client.Tests.Net;

public sealed class CheckPointTests : IAsyncLifetime
{
    private readonly CoreFixture _core = new(withPackage: false);
    private readonly HttpServer _server = new(0, null);
    private readonly CheckPointMgr _reporter = CheckPointMgr.getInstance();

    private string ProcessFile => Path.Combine(_core.DataFolder, CheckPointMgr.PROCESS_FILE);

    public async Task InitializeAsync()
    {
        await _server.StartAsync();
        // The singleton outlives a test, so reports left by an earlier one are dropped first.
        _reporter.release();
        // The server was given port 0, so its address is only known once it has started.
        GlobalPath.REQ_CENTER_URL = _server.Address;
        GlobalPath.CHECK_POINT_URL_END = "check_point?game=1";
    }

    public async Task DisposeAsync()
    {
        // The reporter stops first, while the server it asks and the data folder it writes to
        // still exist.
        _reporter.release();
        GlobalPath.REQ_CENTER_URL = "";
        GlobalPath.CHECK_POINT_URL_END = "";
        SDKEnter.Activity = new DesktopActivity();
        await _server.DisposeAsync();
        _core.Dispose();
    }

    private sealed class RecordingActivity : IPlatformActivity
    {
        public readonly List<(string, string[])> Calls = [];
        /// <summary>
        /// Accepting any method name lets the calls through to be recorded.
        /// </summary>
        public bool HasMethod(string name, int argumentCount) => true;
        public void Call(string name, IReadOnlyList<string> arguments) => Calls.Add((name, arguments.ToArray()));
    }

    private static void WaitUntil(Func<bool> condition, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) Thread.Sleep(20);
        // Asks once more after the deadline, so a condition met at the last moment still passes.
        Assert.True(condition(), "condition not reached in time");
    }

    [Fact]
    public void Platform_check_points_reach_the_activity_as_one_text_in_order()
    {
        var activity = new RecordingActivity();
        SDKEnter.Activity = activity;
        new SceneObject("bridge").Add<SDKEnter>()._updateTime = 1000;
        FrameDriver.Step(); // hands over what earlier tests queued (network monitors report their start)
        activity.Calls.Clear();

        CHttpHelper.SendInformationPoint(3.3f);
        CHttpHelper.SendInformationPoint("3.6.3", "1002", "5");
        CHttpHelper.SendInformationPoint(7.21f, "9", 17f);
        // The calls are only queued; the next frame hands them over.
        Assert.Empty(activity.Calls);
        FrameDriver.Step();

        // The fields travel as one argument joined by colons. Missing ones become "0" and a space,
        // and a whole float prints without decimals: 7.21f, "9", 17f gives 7.21:9:17.
        Assert.Equal(
            ["sendCheckPointByOrv(3.3:0: )", "sendCheckPointByOrv(3.6.3:1002:5)", "sendCheckPointByOrv(7.21:9:17)"],
            activity.Calls.Select(c => c.Item1 + "(" + string.Join(",", c.Item2) + ")"));
        Assert.Equal("id:7\r\n", CHttpHelper.GetCheckPointParam("id", "7"));
    }

    [Fact]
    public void The_report_address_is_the_head_the_settings_and_the_fields()
    {
        _reporter.sendCheckPoint("1002", "12", "D", "1", "");

        // The thread has not been started, so the entry is still waiting and can be inspected.
        var entry = Assert.Single(_reporter.Pending);
        Assert.Equal(_server.Address + "check_point?game=1&platform=0&playerid=1002&funcid=12&imei=D&funcvalue=1&crash=", entry.url);
        Assert.Equal(("1002", "12"), (entry.pid, entry.id));
    }

    [Fact]
    public void Fields_with_reserved_characters_reach_the_server_as_written()
    {
        // Sent unescaped, "&" and "#" would cut the field short, "+" would turn into a space and
        // "%41" into "A".
        const string crash = "a&b=c#d+e%f 100% %41";
        _reporter.sendCheckPoint("1002", "12", "dev&x=1", "1+1", crash);
        _reporter.StartThread();

        WaitUntil(() => _reporter.Pending.Count == 0);

        var query = System.Web.HttpUtility.ParseQueryString(Assert.Single(_server.CheckPoints.Received));
        // rndParam is missing from the queued address above, so it is added only when the request
        // is sent.
        Assert.Equal("game,platform,playerid,funcid,imei,funcvalue,crash,rndParam", string.Join(",", query.AllKeys));
        Assert.Equal(("1002", "12", "dev&x=1", "1+1", crash),
            (query["playerid"], query["funcid"], query["imei"], query["funcvalue"], query["crash"]));
        // One section per player, with a line id=1 for a confirmed check point.
        Assert.Contains("[CheckPoint1002]\n12=1\n", File.ReadAllText(ProcessFile));
    }

    [Fact]
    public void Without_a_head_nothing_is_queued()
    {
        // InitializeAsync has filled both parts, so both must be cleared to leave the address
        // without a head.
        GlobalPath.REQ_CENTER_URL = "";
        GlobalPath.CHECK_POINT_URL_END = "";
        DebugConsole.IsActive = true;
        _reporter.sendCheckPoint("1002", "12", "D", "1", "");

        Assert.Empty(_reporter.Pending);
        Assert.Contains("Warn: CheckPointMgr.sendCheckPoint() URL_HEAD Is NULL", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void A_report_is_queued_once_per_player()
    {
        // This overload takes the finished address. Player and id decide what counts as a
        // duplicate, not the address: u2 is dropped although it differs from u1, while player 1003
        // may report the same id.
        _reporter.sendCheckPoint("1002", "12", "u1");
        _reporter.sendCheckPoint("1002", "12", "u2");
        _reporter.sendCheckPoint("1003", "12", "u3");

        Assert.Equal([("1002", "u1"), ("1003", "u3")], _reporter.Pending.Select(p => (p.pid, p.url)));
        Assert.Equal("1003", _reporter.CurrentPID);
    }

    [Fact]
    public void An_echoed_id_is_stored_under_its_player_with_one_request_in_flight()
    {
        // The slow reply leaves time for further passes of the thread while a request is open.
        _server.CheckPoints.ReplyDelay = TimeSpan.FromSeconds(1.4);
        _reporter.sendCheckPoint("1002", "12", "D", "1", "");
        _reporter.sendCheckPoint("1003", "13", "D", "1", "");
        _reporter.StartThread();

        WaitUntil(() => _reporter.Pending.Count == 0);

        // Two reports, each asked for once: the passes during the slow reply sent nothing more.
        Assert.Equal(2, _server.CheckPoints.Requests);
        var stored = File.ReadAllText(ProcessFile);
        Assert.Contains("[CheckPoint1002]\n12=1\n", stored);
        Assert.Contains("[CheckPoint1003]\n13=1\n", stored);

        // Confirmed in this run, so it is not queued again.
        _reporter.sendCheckPoint("1002", "12", "D", "1", "");
        Assert.Empty(_reporter.Pending);
        // The next run of the game reads the file anew.
        var nextRun = new CheckPointMgr();
        // A new instance shares no memory with the singleton, so this report can only be held back
        // by the stored file. Player 1004 has no entry there and is queued.
        nextRun.sendCheckPoint("1002", "12", "again");
        nextRun.sendCheckPoint("1004", "12", "other player");
        Assert.Equal(["1004"], nextRun.Pending.Select(p => p.pid));
    }

    [Theory]
    [InlineData("99")]
    [InlineData("")]
    public void Other_replies_confirm_and_store_nothing_and_the_report_is_asked_again(string reply)
    {
        // Only an echo of the report's own id, 12, confirms it; neither another number nor an
        // empty reply does.
        _server.CheckPoints.ReplyOverride = reply;
        _reporter.sendCheckPoint("1002", "12", "D", "1", "");
        _reporter.StartThread();

        // A second request proves the retry, since only one report was queued.
        WaitUntil(() => _server.CheckPoints.Requests >= 2);

        Assert.Single(_reporter.Pending);
        // The file may not exist when nothing was confirmed, which counts as empty.
        Assert.DoesNotContain("99", File.Exists(ProcessFile) ? File.ReadAllText(ProcessFile) : "");
    }

    [Fact]
    public void Quitting_the_application_releases_the_reporter()
    {
        // The quit reaches the reporter through this component, so one has to be in the scene.
        new SceneObject("bridge").Add<SDKEnter>();
        _reporter.sendCheckPoint("1002", "12", "u");
        _reporter.StartThread();

        FrameDriver.SendQuit();

        Assert.Empty(_reporter.Pending);
        Assert.False(_reporter.RunFlag);
    }
}
