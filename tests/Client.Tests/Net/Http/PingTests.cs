/*
 * Checks the ping functions with fixed hosts, fixed echo times and a virtual clock, so results do
 * not depend on a real network. It covers the choice of a host's fastest address, frame-polled
 * pings, blocking pings and grouped checks. Frame-polled work advances only when the test steps
 * frames, so the blocking fastest-address call runs on another thread while the test's thread
 * plays the main loop. The pinger, the measured host profiles and the quick-ping limits are
 * static: the constructor installs the fake and forgets old profiles, and Dispose puts everything
 * back.
 */
using System.Net;
using Client.Core;
using Client.Net;
using Client.Platform;
using Client.Tests.Core;
using Tavra;

namespace Client.Tests.Net;

public sealed class PingTests : IDisposable
{
    /// <summary>Fixed hosts and fixed echo times: an address's probe answers at once with its time,
    /// answers "no answer" at once (-1), or never finishes (null).</summary>
    private sealed class FakePings : IPingService
    {
        /// <summary>
        /// A name that is missing here makes Resolve throw, while a name with an empty array is a
        /// known host without addresses. Tests use both.
        /// </summary>
        public readonly Dictionary<string, string[]> Hosts = new();
        public readonly Dictionary<string, int?> Times = new();
        /// <summary>
        /// Answers used up one per probe, ahead of Times. With [11, -1, 13] the second of three
        /// probes goes unanswered; once the queue is empty, Times applies again.
        /// </summary>
        public readonly Dictionary<string, Queue<int?>> Sequences = new();
        /// <summary>
        /// Raised with Interlocked because the blocking calls run on other threads than the frames.
        /// </summary>
        public int Sent;
        public int Resolved;

        public IPAddress[] Resolve(string hostName)
        {
            Interlocked.Increment(ref Resolved);
            if (!Hosts.TryGetValue(hostName, out var addresses)) throw new InvalidOperationException("unknown host " + hostName);
            return addresses.Select(IPAddress.Parse).ToArray();
        }

        public IPingProbe Send(string ip, int timeoutMs)
        {
            Interlocked.Increment(ref Sent);
            // An address listed nowhere yields null, so its probe stays unfinished for good; a
            // test makes a host mute by leaving it out.
            int? time = Sequences.TryGetValue(ip, out var next) && next.Count > 0 ? next.Dequeue() : Times.GetValueOrDefault(ip);
            return new Probe { IsDone = time.HasValue, Time = time ?? -1 };
        }
    }

    private sealed class Probe : IPingProbe
    {
        public bool IsDone { get; set; }
        public int Time { get; set; }
    }

    private readonly CoreFixture _core;
    private readonly FakePings _pings = new();
    /// <summary>
    /// Read before the constructor body installs the fake, so Dispose can restore the real service.
    /// </summary>
    private readonly IPingService _previous = CHttpHelper.Pinger;

    public PingTests()
    {
        _core = new CoreFixture(withPackage: false);
        CHttpHelper.Pinger = _pings;
        // Measured hosts are kept and reused, so results of an earlier test would otherwise
        // suppress the pings counted here.
        CHttpHelper.ClearPingProfiles();
        var holder = new SceneObject("holder");
        // The frame-polled pings need this component in the scene; one test destroys its owner to
        // show what happens without it.
        holder.Add<SDKEnter>();
        SDKEnter.Activity = null;
    }

    public void Dispose()
    {
        CHttpHelper.Pinger = _previous;
        CHttpHelper.ClearPingProfiles();
        // Some tests shorten these limits, and they are static, so they go back to their
        // constants.
        CHttpHelper.QuickPingTimeout = CHttpHelper.QUICK_IP_PING_TIMEOUT;
        CHttpHelper.QuickPingTimes = CHttpHelper.QUICK_IP_PING_TIMES;
        SDKEnter.Activity = new DesktopActivity();
        _core.Dispose();
    }

    /// <summary>Runs the blocking call on another thread while this (the main) thread steps frames.</summary>
    private (bool Found, string Ip) QuickIpWhileStepping(string host, double frameSeconds = 0.02)
    {
        var call = Task.Run(() => (CHttpHelper.GetQuickIPInHost(host, out string ip), ip));
        // The limit is in real time, while the pings see the virtual clock moved below. The short
        // sleep lets the calling thread get on between frames.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!call.IsCompleted && DateTime.UtcNow < until)
        {
            FrameDriver.Step();
            _core.Clock.Advance(frameSeconds);
            Thread.Sleep(2);
        }
        Assert.True(call.IsCompleted, "the fastest-address call did not return");
        return call.Result;
    }

    private void Step(int frames, double seconds)
    {
        for (int i = 0; i < frames; i++)
        {
            // The frame runs before the clock moves, so the first frame still sees the time at
            // which the ping was started.
            FrameDriver.Step();
            _core.Clock.Advance(seconds);
        }
    }

    [Theory]
    [InlineData(40, 25, "10.0.0.2")]
    [InlineData(25, 40, "10.0.0.1")]
    [InlineData(30, 30, "10.0.0.2")]
    public void The_address_with_the_smallest_average_wins_and_the_last_stored_among_equals(int first, int second, string expected)
    {
        _pings.Hosts["backup.example"] = ["10.0.0.1", "10.0.0.2", "10.0.0.1"];
        _pings.Times["10.0.0.1"] = first;
        _pings.Times["10.0.0.2"] = second;

        Assert.Equal((true, expected), QuickIpWhileStepping("backup.example"));
        Assert.Equal(2 * CHttpHelper.QUICK_IP_PING_TIMES, _pings.Sent);
        Assert.Contains(_core.EngineLog, l => l.Contains("ping result> ip:10.0.0.2  time:" + second));
    }

    [Fact]
    public void An_address_that_never_answers_scores_the_time_out()
    {
        CHttpHelper.QuickPingTimeout = 100;
        CHttpHelper.QuickPingTimes = 2;
        _pings.Hosts["mute.example"] = ["10.0.0.9"];

        Assert.Equal((true, "10.0.0.9"), QuickIpWhileStepping("mute.example", 0.03));
        // Each silent try is charged the full time-out, so 2 tries cost 200 ms in total and
        // average 100. The host still gives a result, being its sole address.
        Assert.Equal([new KeyValuePair<string, int>("10.0.0.9", 100)], CHttpHelper.ProfileOf("mute.example").SnapshotAverages());
        Assert.Contains(_core.EngineLog, l => l.Contains("IP:10.0.0.9  ctime:1  ptime:-1  cargtime:200 "));
    }

    [Fact]
    public void A_measured_host_is_reused_and_each_host_has_its_own_measurement()
    {
        _pings.Hosts["a.example"] = ["10.0.1.1", "10.0.1.2"];
        _pings.Hosts["b.example"] = ["10.0.2.1"];
        _pings.Times["10.0.1.1"] = 50;
        _pings.Times["10.0.1.2"] = 20;
        _pings.Times["10.0.2.1"] = 70;

        Assert.Equal((true, "10.0.1.2"), QuickIpWhileStepping("a.example"));
        int sent = _pings.Sent;
        // Called on this thread with no frames running, so a fresh measurement could not finish.
        // The unchanged count of sent pings confirms that the stored result was used.
        Assert.True(CHttpHelper.GetQuickIPInHost("a.example", out string again));
        Assert.Equal("10.0.1.2", again);
        Assert.Equal(sent, _pings.Sent);
        Assert.Contains(_core.EngineLog, l => l.Contains("Use Exist IPAdress to be the BackupAssetUpgradeURL "));

        Assert.Equal((true, "10.0.2.1"), QuickIpWhileStepping("b.example"));
        // Three calls but two lookups, one for each host.
        Assert.Equal(2, _pings.Resolved);
    }

    [Fact]
    public void A_host_without_addresses_gives_false_and_does_not_hide_other_hosts()
    {
        _pings.Hosts["none.example"] = [];
        _pings.Hosts["one.example"] = ["10.0.3.1"];
        _pings.Times["10.0.3.1"] = 5;

        Assert.False(CHttpHelper.GetQuickIPInHost("none.example", out string ip));
        Assert.Equal("", ip);
        Assert.Equal(0, _pings.Sent);
        Assert.Equal((true, "10.0.3.1"), QuickIpWhileStepping("one.example"));
    }

    [Fact]
    public void A_resolver_error_reaches_the_caller_and_the_next_call_resolves_again()
    {
        // A failed lookup must leave no profile behind that would block the later attempt.
        Assert.Throws<InvalidOperationException>(() => CHttpHelper.GetQuickIPInHost("later.example", out _));
        _pings.Hosts["later.example"] = ["10.0.4.1"];
        _pings.Times["10.0.4.1"] = 9;
        Assert.Equal((true, "10.0.4.1"), QuickIpWhileStepping("later.example"));
    }

    [Fact]
    public void A_measurement_that_does_not_end_in_time_falls_back_to_the_first_address()
    {
        CHttpHelper.QuickPingTimeout = 100;
        CHttpHelper.QuickPingTimes = 1;
        _pings.Hosts["stuck.example"] = ["10.0.5.1", "10.0.5.2"];
        DebugConsole.IsActive = true;

        // No frames run, so the pings never start; the wait is bounded by tries x time-out + margin.
        var started = DateTime.UtcNow;
        Assert.True(CHttpHelper.GetQuickIPInHost("stuck.example", out string ip));
        Assert.Equal("10.0.5.1", ip);
        // One try of 100 ms plus a 2000 ms margin gives the 2100 ms named in the log. The lower
        // bound shows that the call really waited, and the upper one leaves room for a slow
        // machine.
        Assert.InRange((DateTime.UtcNow - started).TotalMilliseconds, 2000, 8000);
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("ping measurement of stuck.example did not finish within 2100 ms"));
        // The fallback address is not recorded as a finished measurement.
        Assert.False(CHttpHelper.ProfileOf("stuck.example").IsFinished);
    }

    [Fact]
    public void Without_a_bridge_the_first_address_is_taken_at_once()
    {
        SDKEnter.getInstance()!.Owner.DestroyNow();
        _pings.Hosts["lone.example"] = ["10.0.6.1", "10.0.6.2"];
        var started = DateTime.UtcNow;
        Assert.True(CHttpHelper.GetQuickIPInHost("lone.example", out string ip));
        Assert.Equal("10.0.6.1", ip);
        // Well under the 2 s margin, so no measurement was waited for.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData(12, 0, 12)]
    [InlineData(-1, -1, -1)]
    public void A_frame_polled_ping_reports_its_answer(int echo, int code, int time)
    {
        _pings.Times["10.0.7.1"] = echo;
        var got = new List<(int, string, int)>();
        CHttpHelper.getInstance().PingAsyn("10.0.7.1", 1000, (c, ip, t) => got.Add((c, ip, t)));
        // No frame has been stepped: a probe that is done when sent is reported before PingAsyn
        // returns. An unanswered one gives -1 as both code and time.
        Assert.Equal([(code, "10.0.7.1", time)], got);
    }

    [Fact]
    public void A_frame_polled_ping_gives_up_after_its_time_out_also_across_the_tick_wrap()
    {
        // Starts 40 ms before the largest tick, so the 100 ms time-out falls beyond the wrap to
        // negative ticks.
        var wrapping = new VirtualTimeSource(startTick: int.MaxValue - 40);
        Engine.Reset(wrapping);
        // The reset engine needs its own SDKEnter for the pings to run on.
        new SceneObject("holder").Add<SDKEnter>();
        var got = new List<(int Code, int Time)>();

        CHttpHelper.getInstance().PingAsyn("10.0.7.2", 100, (c, _, t) => got.Add((c, t)));
        for (int frame = 0; frame < 10 && got.Count == 0; frame++)
        {
            wrapping.Advance(0.03);
            FrameDriver.Step();
        }

        var result = Assert.Single(got);
        Assert.Equal(-2, result.Code);
        // With 30 ms frames the elapsed time goes 30, 60, 90, 120, and 120 is the first value
        // above 100. The range allows at most one frame of overshoot.
        Assert.InRange(result.Time, 101, 130);
    }

    [Fact]
    public void A_frame_polled_ping_with_no_time_out_gives_up_on_the_next_frame()
    {
        var got = new List<int>();
        CHttpHelper.getInstance().PingAsyn("10.0.7.3", 0, (c, _, _) => got.Add(c));
        Assert.Empty(got);
        // The frame in here runs before the clock moves; the next one sees 20 ms elapsed, which is
        // above the time-out of 0.
        Step(1, 0.02);
        FrameDriver.Step();
        Assert.Equal([-2], got);
    }

    [Fact]
    public void A_frame_polled_ping_from_another_thread_starts_on_the_main_thread()
    {
        _pings.Times["10.0.7.4"] = 3;
        var threads = new List<int>();
        var other = new Thread(() => CHttpHelper.getInstance().PingAsyn("10.0.7.4", 100, (_, _, _) => threads.Add(Environment.CurrentManagedThreadId)));
        other.Start();
        // Joining first proves that the call has returned, so the empty list means the start was
        // put off to a frame, not merely that the thread was slow.
        other.Join();
        Assert.Empty(threads);
        FrameDriver.Step();
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void A_blocking_ping_gives_the_echo_or_minus_one_after_its_time_out()
    {
        _pings.Times["10.0.8.1"] = 17;
        Assert.Equal(17, CHttpHelper.getInstance().Ping("10.0.8.1", 500));
        // This address has no echo time, so its probe never finishes and the time-out ends the
        // wait. No frames are stepped in either case.
        Assert.Equal(-1, CHttpHelper.getInstance().Ping("10.0.8.2", 150));
    }

    [Fact]
    public void A_grouped_check_counts_unanswered_pings_and_marks_a_passed_time_out()
    {
        var host = SDKEnter.getInstance()!;
        _pings.Times["10.0.9.1"] = 8;
        var answered = new List<(int, string, int)>();
        new UPing().StartCheck(host, "10.0.9.1", 100, 3, (c, ip, t) => answered.Add((c, ip, t)));
        Step(3, 0.01);
        // The code counts the unanswered pings: 0 here, and 1 for the sequence with a single -1
        // below.
        Assert.Equal(0, Assert.Single(answered).Item1);

        _pings.Sequences["10.0.9.2"] = new Queue<int?>([11, -1, 13]);
        var oneUnanswered = new List<int>();
        new UPing().StartCheck(host, "10.0.9.2", 100, 3, (c, _, _) => oneUnanswered.Add(c));
        Step(3, 0.01);
        Assert.Equal([1], oneUnanswered);

        var late = new List<(int Code, int Time)>();
        var check = new UPing();
        check.StartCheck(host, "10.0.9.3", 50, 2, (c, _, t) => late.Add((c, t)));
        // Ten frames of 30 ms give 300 ms, ample for two pings that each run past 50 ms. Both
        // count as unanswered, giving code 2, and int.MaxValue stands in place of a time.
        Step(10, 0.03);
        Assert.True(check.IsDone);
        Assert.Equal([(2, int.MaxValue)], late);
    }

    /// <summary>
    /// Across the wrap it is 5 ticks to the largest value, 1 more to the smallest and 4 beyond it,
    /// together 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, int.MinValue + 4, 10)]
    [InlineData(100, 250, 150)]
    public void Elapsed_ticks_are_right_across_the_wrap(int start, int now, long expected)
    {
        Engine.Reset(new VirtualTimeSource(startTick: now));
        Assert.Equal(expected, CHttpHelper.ElapsedMs(start));
    }
}
