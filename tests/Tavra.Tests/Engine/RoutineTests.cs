/*
 * Checks when routines go on, and how they end. NewHost makes the component that owns the
 * routines, and Start runs a body on it; Steps and the local iterators write to log, which the
 * tests compare with an exact sequence. Starting a routine runs it up to its first yield at once,
 * so a first entry can come before any frame. The class is created anew for each test, so log
 * starts empty.
 */
using System.Collections;

namespace Tavra.Tests.Engine;

public class RoutineTests : EngineTestBase
{
    private sealed class Host : Component { }

    /// <summary>
    /// Lets a test decide when the operation ends: a routine waiting on it goes on in the first
    /// frame that finds Done set.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public bool Done;

        public override bool IsDone => Done;
    }

    private readonly List<string> log = [];
    /// <summary>
    /// Null until NewHost is called, which must come before Start; a second call replaces the host.
    /// </summary>
    private Host host = null!;

    private void Start(IEnumerator body) => host.StartRoutine(body);

    private Host NewHost() => host = new SceneObject("h").Add<Host>();

    /// <summary>
    /// Logs the frame number at the start and after each wait, with an "e" when it goes on in the
    /// end-of-frame phase. For a single one-frame wait pass Wait.NextFrame, because a lone null
    /// would be taken as the whole array and fail in the loop.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        log.Add("f" + Time.FrameCount);
        foreach (var w in waits)
        {
            yield return w;
            log.Add("f" + Time.FrameCount + (FrameDriver.Phase == FramePhase.EndOfFrame ? "e" : ""));
        }
    }

    [Fact]
    public void Every_wait_kind_goes_on_in_the_expected_frame()
    {
        NewHost();
        Frame(0.1); // frame 1
        Start(Steps(null, Wait.EndOfFrame, Wait.Seconds(0.25f), Wait.EndOfFrame, null));
        // Runs to frame 7, one past the last expected entry, so an extra or late step would show.
        Frames(6, 0.1);
        // frame 1: start; frame 2: next frame, then its end; 0.25 s from frame 2 (t=0.2) is due at t=0.5: frame 5.
        Assert.Equal(["f1", "f2", "f2e", "f5", "f5e", "f6"], log);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        NewHost();
        Time.Scale = 0.5f;
        Start(Steps(Wait.Seconds(0.2f)));
        Start(Steps(Wait.RealSeconds(0.2f)));
        Frames(5, 0.1);
        // Real: due at 0.2 s (frame 2). Scaled: 0.2 s of half speed time is 0.4 s (frame 4).
        Assert.Equal(["f0", "f0", "f2", "f4"], log);
    }

    [Fact]
    public void Waiting_for_an_operation_and_for_a_nested_routine()
    {
        NewHost();
        var op = new ManualOperation();
        var waitingOnOp = host.StartRoutine(Steps(op));
        Frames(3);
        Assert.False(waitingOnOp.IsDone);
        op.Done = true;
        Frame();
        Assert.True(waitingOnOp.IsDone);

        // Drops the entries of the first routine. Four frames have run by now, which is why the
        // numbers below start at f4.
        log.Clear();
        IEnumerator Outer()
        {
            yield return Steps(null, null);     // run inline: the outer goes on as soon as it ends
            log.Add("outer after inline " + Time.FrameCount);
            var started = host.StartRoutine(Steps(Wait.NextFrame));
            yield return started;               // a routine started on its own
            log.Add("outer after started " + Time.FrameCount);
        }
        Start(Outer());
        Frames(5);
        // The inline body ends in frame 6 and the outer goes on in that same frame. The separately
        // started one ends in frame 7, but the outer goes on only in frame 8.
        Assert.Equal(["f4", "f5", "f6", "outer after inline 6", "f6", "f7", "outer after started 8"], log);
    }

    [Fact]
    public void Routines_stop_on_request_with_their_component_and_when_their_object_goes_inactive()
    {
        IEnumerator Forever(string name)
        {
            while (true)
            {
                log.Add(name);
                yield return null;
            }
        }
        var stopped = NewHost().StartRoutine(Forever("stopped"));
        var second = new SceneObject("second").Add<Host>();
        second.StartRoutine(Forever("destroyed"));
        var third = new SceneObject("third").Add<Host>();
        third.StartRoutine(Forever("deactivated"));
        var all = new SceneObject("all").Add<Host>();
        all.StartRoutine(Forever("all"));
        // Each routine logged its name once while starting; from here on, an entry would mean one
        // had survived.
        log.Clear();

        host.StopRoutine(stopped);
        second.DestroyNow();
        third.Owner.Active = false;
        all.StopAllRoutines();
        Frames(2);
        Assert.Empty(log);
        Assert.True(stopped.IsDone);

        // Deactivation ended the routine for good, so activating the object again does not resume
        // it.
        third.Owner.Active = true;
        Frames(2);
        Assert.Empty(log);
    }

    /// <summary>
    /// Code after the destroy call still runs up to the next yield, as an iterator cannot be cut
    /// off in the middle of a step; what follows that yield is never reached. This holds for both
    /// the deferred and the immediate destroy.
    /// </summary>
    [Fact]
    public void A_routine_that_destroys_its_own_object_ends_at_that_step()
    {
        NewHost();
        IEnumerator DestroySelf(bool now)
        {
            yield return null;
            if (now) host.Owner.DestroyNow(); else host.Owner.Destroy();
            log.Add("after destroy " + (now ? "now" : "later"));
            yield return null;
            log.Add("never");
        }
        var later = host.StartRoutine(DestroySelf(now: false));
        Frames(3);
        Assert.Equal(["after destroy later"], log);
        Assert.True(later.IsDone);
        Assert.False(host.IsAlive());

        log.Clear();
        NewHost();
        var now = host.StartRoutine(DestroySelf(now: true));
        Frames(3);
        Assert.Equal(["after destroy now"], log);
        Assert.True(now.IsDone);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_and_an_inactive_object_starts_none()
    {
        NewHost();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = host.StartRoutine(Fails());
        Frames(2);
        Assert.True(r.IsDone);
        Assert.Contains(Hooked, h => h.Kind == LogKind.Exception && h.Text.Contains("routine broke"));

        host.Owner.Active = false;
        // On an inactive object the handle comes back already done and the body never begins, or
        // Steps would have logged its first frame number.
        Assert.True(host.StartRoutine(Steps(Wait.NextFrame)).IsDone);
        Assert.Empty(log);
    }

    private sealed class Held(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add("dispose " + name);
    }

    /// <summary>
    /// Waits forever unless ended from outside. The using lies around the try, so "finally" is
    /// logged before "dispose"; an inner routine, if given, is run inline.
    /// </summary>
    private IEnumerator Guarded(string name, IEnumerator? inner = null)
    {
        using var held = new Held(log, name);
        try
        {
            if (inner is not null) yield return inner;
            while (true) yield return null;
        }
        finally
        {
            log.Add("finally " + name);
        }
    }

    /// <summary>
    /// An iterator left at a yield runs its finally blocks only when disposed, and disposing the
    /// outer one does not dispose the inner it yielded. The engine therefore has to dispose the
    /// whole chain, innermost first, whichever way the routine ends.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("inactive")]
    public void A_routine_ended_early_runs_its_finally_blocks_and_usings_innermost_first(string how)
    {
        NewHost();
        var r = host.StartRoutine(Guarded("outer", Guarded("inner")));
        Frames(2);
        // Both bodies are held at a yield by now, and no cleanup has run yet.
        Assert.Empty(log);
        switch (how)
        {
            case "stop": host.StopRoutine(r); break;
            case "destroy": host.Owner.DestroyNow(); break;
            default: host.Owner.Active = false; break;
        }
        Frames(1);
        Assert.True(r.IsDone);
        Assert.Equal(["finally inner", "dispose inner", "finally outer", "dispose outer"], log);
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_its_finally_once_its_step_returns()
    {
        NewHost();
        IEnumerator StopsItself()
        {
            try
            {
                yield return null;
                // The routine stops itself while its own step is running, so its cleanup has to
                // wait for the next yield: "after stop" is logged first, then "finally", once.
                host.StopAllRoutines();
                log.Add("after stop");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("finally");
            }
        }
        var r = host.StartRoutine(StopsItself());
        Frames(3);
        Assert.True(r.IsDone);
        Assert.Equal(["after stop", "finally"], log);
    }
}
