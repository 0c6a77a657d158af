/*
 * Checks SDKEnter, the bridge through which game code calls named methods of a platform activity,
 * either at once or queued for the next frame, and which also runs queued callbacks. Each test
 * gets a recording activity and a fresh bridge on a scene object, then moves time on with
 * FrameDriver.Step. The activity and the link opener are static, so Dispose puts usable ones back
 * for the tests that follow. The last tests swap in the real DesktopActivity with a recording
 * opener and a harmless quit action.
 */
using Client.Core;
using Client.Net;
using Client.Platform;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Platform;

public sealed class SDKEnterTests : IDisposable
{
    private sealed class RecordingActivity : IPlatformActivity
    {
        public readonly List<(string Name, string[] Args)> Calls = [];
        /// <summary>
        /// Names listed here are reported as absent; any other name exists, whatever its argument
        /// count.
        /// </summary>
        public readonly HashSet<string> Missing = [];

        public bool HasMethod(string name, int argumentCount) => !Missing.Contains(name);

        public void Call(string name, IReadOnlyList<string> arguments)
        {
            lock (Calls) Calls.Add((name, arguments.ToArray()));
        }
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public readonly List<string> Opened = [];
        public void Open(string url) => Opened.Add(url);
    }

    private readonly CoreFixture _core = new(withPackage: false);
    private readonly RecordingActivity _activity = new();
    private readonly SDKEnter _bridge;
    /// <summary>
    /// Field initializers run before a test body can replace the opener, so this holds the one to
    /// restore.
    /// </summary>
    private readonly ILinkOpener _previousOpener = ILinkOpener.Current;

    public SDKEnterTests()
    {
        SDKEnter.Activity = _activity;
        _bridge = new SceneObject("bridge").Add<SDKEnter>();
        // A long interval keeps the periodic system information call rare; the test of that call
        // sets its own.
        _bridge._updateTime = 1000;
    }

    public void Dispose()
    {
        SDKEnter.Activity = new DesktopActivity();
        ILinkOpener.Current = _previousOpener;
        _core.Dispose();
    }

    /// <summary>
    /// Drops the periodic call, so counts and order hold even if one falls into a stepped frame.
    /// </summary>
    private List<(string Name, string[] Args)> CallsExceptPoll() =>
        _activity.Calls.Where(c => c.Name != "onGetSystemInfo").ToList();

    [Fact]
    public void The_bridge_registers_itself_and_is_forgotten_when_destroyed_or_released()
    {
        Assert.Same(_bridge, SDKEnter.getInstance());
        _bridge.relese();
        Assert.Null(SDKEnter.getInstance());

        // A bridge added after the release takes the place over, and destroying its owner clears
        // it just as the release did.
        var second = new SceneObject("again").Add<SDKEnter>();
        Assert.Same(second, SDKEnter.getInstance());
        second.Owner.DestroyNow();
        Assert.Null(SDKEnter.getInstance());
    }

    [Fact]
    public void A_direct_call_passes_only_the_arguments_present()
    {
        Assert.True(SDKEnter.staticCall("m", null, null));
        Assert.True(SDKEnter.staticCall("m", "a", null));
        Assert.True(_bridge.call("m", "a", 2.5));
        Assert.True(SDKEnter.tryCall("t"));
        Assert.True(SDKEnter.staticCall("m", "", null));

        // Null arguments are left out, but an empty string is passed on as an argument, and the
        // number 2.5 arrives as text.
        Assert.Equal([[], ["a"], ["a", "2.5"], [], [""]], _activity.Calls.Select(c => c.Args));
    }

    [Fact]
    public void A_missing_method_gives_false_and_a_warning()
    {
        DebugConsole.IsActive = true;
        _activity.Missing.Add("nope");
        Assert.False(SDKEnter.staticCall("nope", "x", null));
        // Having no activity at all also gives false and a warning instead of an exception. Only
        // the start and end of that line are checked, so its reason text is free to change.
        SDKEnter.Activity = null;
        Assert.False(SDKEnter.tryCall("any"));

        var lines = CoreFixture.TakeFileLines();
        Assert.Contains("Warn: None SDK Interface:method not found funName = nope", lines);
        Assert.Contains(lines, l => l.StartsWith("Warn: None SDK Interface:", StringComparison.Ordinal) && l.EndsWith(" funName = any", StringComparison.Ordinal));
    }

    [Fact]
    public void Queued_calls_run_at_the_next_frame_in_order_and_a_release_drops_them()
    {
        var worker = new Thread(() =>
        {
            SDKEnter.pushCallStack("a", "1", null);
            SDKEnter.pushCallStack("b", "2", "3");
            SDKEnter.pushCallStack("c", null, null);
        });
        worker.Start();
        worker.Join();
        // The worker has finished by now, so an empty list proves that pushing alone runs nothing.
        Assert.Empty(_activity.Calls);

        FrameDriver.Step();
        Assert.Equal(["a(1)", "b(2,3)", "c()"], CallsExceptPoll().Select(c => c.Name + "(" + string.Join(",", c.Args) + ")"));

        SDKEnter.pushCallStack("dropped", null, null);
        _bridge.relese();
        FrameDriver.Step();
        // Still the three calls from before: the release emptied the queue, so "dropped" never
        // reached the activity.
        Assert.Equal(3, CallsExceptPoll().Count);
    }

    [Fact]
    public void Calls_and_callbacks_from_several_threads_run_once_each_in_order()
    {
        const int threads = 4, each = 300;
        var ran = new List<(int Thread, int Index)>();
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                // The lambda below needs its own copy, as a for loop shares one variable among all
                // its rounds; t is already separate for each thread.
                int index = i;
                SDKEnter.pushCallStack("p", t.ToString(System.Globalization.CultureInfo.InvariantCulture), index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // The list has no lock, so this relies on callbacks running on the thread that
                // steps the frames.
                _bridge.AddDelegateCall(() => ran.Add((t, index)));
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        while (producers.Any(p => p.IsAlive)) FrameDriver.Step();
        // Takes in what the producers queued after the last frame of the loop and before they
        // ended.
        FrameDriver.Step();

        for (int t = 0; t < threads; t++)
        {
            string name = t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Comparing the full run 0 to 299 shows lost, doubled and swapped entries alike. Order
            // is checked within each thread only, since the threads may interleave freely.
            Assert.Equal(Enumerable.Range(0, each), ran.Where(r => r.Thread == t).Select(r => r.Index));
            Assert.Equal(Enumerable.Range(0, each).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                CallsExceptPoll().Where(c => c.Args[0] == name).Select(c => c.Args[1]));
        }
    }

    [Fact]
    public void A_callback_that_queues_itself_runs_once_a_frame()
    {
        int runs = 0;
        void Again()
        {
            runs++;
            // Queued while the queue is being run, so it must wait for the next frame; if it
            // joined the current run, Step would not return.
            _bridge.AddDelegateCall(Again);
        }
        _bridge.AddDelegateCall(Again);
        // A null callback is accepted and must not disturb the frame.
        _bridge.AddDelegateCall(null);

        for (int frame = 0; frame < 3; frame++) FrameDriver.Step();
        Assert.Equal(3, runs);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_run_once()
    {
        var ran = new List<string>();
        _bridge.AddDelegateCall(() => ran.Add("first"));
        _bridge.AddDelegateCall(() => throw new InvalidOperationException("bad callback"));
        _bridge.AddDelegateCall(() => ran.Add("third"));

        FrameDriver.Step();
        // The second frame would run "first" and "third" again if the exception had kept the batch
        // in the queue.
        FrameDriver.Step();

        Assert.Equal(["first", "third"], ran);
        Assert.Contains("bad callback", DebugConsole.msg_error);
    }

    [Fact]
    public void System_information_is_asked_for_every_update_time()
    {
        _bridge._updateTime = 1;
        for (int frame = 0; frame < 10; frame++)
        {
            _core.Clock.Advance(0.25);
            FrameDriver.Step();
        }
        // Ten frames of 0.25 s make 2.5 s, which holds two whole intervals of 1 s.
        Assert.Equal(2, _activity.Calls.Count(c => c.Name == "onGetSystemInfo"));
    }

    [Fact]
    public void The_log_line_carries_the_bridge_prefix()
    {
        DebugConsole.IsActive = true;
        _bridge.Log("hello");
        Assert.Contains("APP SDK : hello", CoreFixture.TakeFileLines());
        Assert.Contains(_core.EngineLog, l => l == "APP SDK : hello");
    }

    [Fact]
    public void The_desktop_activity_answers_its_methods_and_refuses_the_rest()
    {
        int quits = 0;
        var opener = new RecordingOpener();
        ILinkOpener.Current = opener;
        // The quit action is handed in, so the test counts quits and its own process keeps
        // running.
        SDKEnter.Activity = new DesktopActivity(() => quits++);

        Assert.True(SDKEnter.staticCall("onGetSystemInfo", null, null));
        Assert.True(SDKEnter.staticCall("MappingSettingsByOrv", "[a]\nk=v", ""));
        Assert.True(SDKEnter.staticCall("onSDKQuit", "true", null));
        Assert.True(SDKEnter.staticCall("sendCheckPointByOrv", "3.3:0: ", null));
        Assert.True(SDKEnter.staticCall("onOpenLink", "https://example.org/news?id=1", null));

        // The refused calls are a file link, a link without a scheme, a surplus argument, an
        // unknown method and a quit without its argument. The counts below show that none of them
        // had an effect.
        Assert.False(SDKEnter.staticCall("onOpenLink", "file:///etc/passwd", null));
        Assert.False(SDKEnter.staticCall("onOpenLink", "www.example.org", null));
        Assert.False(SDKEnter.staticCall("onOpenLink", "https://a", "extra"));
        Assert.False(SDKEnter.staticCall("onSomethingElse", null, null));
        Assert.False(SDKEnter.staticCall("onSDKQuit", null, null));

        Assert.Equal(1, quits);
        Assert.Equal(["https://example.org/news?id=1"], opener.Opened);
        Assert.Contains(_core.EngineLog, l => l == "check point 3.3:0: ");
    }

    [Fact]
    public void Links_opened_by_the_helpers_go_through_the_one_opener_at_the_next_frame()
    {
        var opener = new RecordingOpener();
        ILinkOpener.Current = opener;
        SDKEnter.Activity = new DesktopActivity(() => { });

        CHttpHelper.OpenLink("https://example.org/a");
        CgUtil.OpenURL("https://example.org/b");
        // OpenURL opens at once while OpenLink waits for the frame, so the link asked for second
        // is opened first.
        Assert.Equal(["https://example.org/b"], opener.Opened);
        FrameDriver.Step();
        Assert.Equal(["https://example.org/b", "https://example.org/a"], opener.Opened);
    }
}
