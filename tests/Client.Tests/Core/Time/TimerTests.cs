/*
 * Checks CTimer, a registry of callbacks that onUpdate walks once per frame. Tests add timers with
 * a duration in seconds, a flag to ignore the time scale and a repeat count, then move the virtual
 * clock and run one walk through Tick. The registry and Time.Scale are shared by all tests here,
 * so Dispose releases the one and resets the other.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class TimerTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);
    private readonly CTimer _timers = CTimer.getInstance();

    public void Dispose()
    {
        _timers.release();
        Time.Scale = 1f;
        _fixture.Dispose();
    }

    /// <summary>Moves the clock on, then ticks the registry once (one frame).</summary>
    private void Tick(double seconds)
    {
        _fixture.Clock.Advance(seconds);
        _timers.onUpdate();
    }

    [Fact]
    public void IdsCountFromOneAndAreNeverReused()
    {
        _timers.release();
        var timers = CTimer.getInstance();
        int first = timers.addTimer(1, null);
        int second = timers.addTimer(1, null);
        Assert.Equal(first + 1, second);
        timers.removeTimer(first);
        timers.release();
        // Ids go on rising across removeTimer and release, so an id kept from before a release
        // cannot hit a newer timer.
        Assert.True(CTimer.getInstance().addTimer(1, null) > second);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 10)]
    public void TimesGivesTheNumberOfCalls(int times, int calls)
    {
        int made = 0;
        // -1 repeats without end, limited here by the ten ticks, while 0 acts like 1. The timers
        // of CTime differ: there 0 repeats without end.
        _timers.addTimer(1, _ => made++, true, times);
        for (int i = 0; i < 10; i++) Tick(1.0);
        Assert.Equal(calls, made);
    }

    [Fact]
    public void ALateTimerCatchesUpOneCallPerFrameOnItsGrid()
    {
        var calls = new List<double>();
        _timers.addTimer(1, _ => calls.Add(_fixture.Clock.RealSeconds), true, -1);
        // At 3.5 s the calls for 1, 2 and 3 s are all owed, but one walk makes one call per timer.
        // They come at 3.5, 3.51 and 3.52 s, and the walk at 3.53 s has nothing left to do.
        Tick(3.5);
        Tick(0.01);
        Tick(0.01);
        Tick(0.01);
        Assert.Equal(3, calls.Count);
        // 3.53 + 0.46 = 3.99 s falls just short of the grid point at 4 s; 0.02 s more reaches it.
        // A timer counting from its last call would not be due before 4.52 s.
        Tick(0.46);
        Assert.Equal(3, calls.Count);
        Tick(0.02);
        Assert.Equal(4, calls.Count);
        Assert.Equal(4.01, calls[3], 3);
    }

    [Fact]
    public void APausedTimerMakesUpItsCallsOnePerFrame()
    {
        int made = 0;
        int id = _timers.addTimer(1, _ => made++, true, -1);
        Tick(1.0);
        _timers.stopTimer(id);
        for (int i = 0; i < 5; i++) Tick(1.0);
        Assert.Equal(1, made);
        // The clock stands at 6 s and the calls for 2 to 6 s are owed. They come one per tick, so
        // the total stops at 1 + 5 = 6 until 7 s is reached.
        _timers.startTimer(id);
        Tick(0.01);
        Tick(0.01);
        Assert.Equal(3, made);
        for (int i = 0; i < 10; i++) Tick(0.01);
        Assert.Equal(6, made);
        Tick(0.01);
        Assert.Equal(6, made);
    }

    [Fact]
    public void TheTimeScaleIsReadOnceAtCreation()
    {
        int half = 0, frozen = 0, frozenAtZero = 0, unscaled = 0;
        // Each timer keeps the scale in force when it was added. At 0.5 a duration of 1 s lasts 2
        // s, giving 2 calls in 4 s; at 0 no call comes, even for a duration of 0; the flag true
        // ignores the scale and gives 4. Setting the scale back to 1 changes none of them.
        Time.Scale = 0.5f;
        _timers.addTimer(1, _ => half++, false, -1);
        Time.Scale = 0f;
        _timers.addTimer(1, _ => frozen++, false, -1);
        _timers.addTimer(0, _ => frozenAtZero++, false, -1);
        _timers.addTimer(1, _ => unscaled++, true, -1);
        Time.Scale = 1f;
        for (int i = 0; i < 4; i++) Tick(1.0);
        Assert.Equal(2, half);
        Assert.Equal(0, frozen);
        Assert.Equal(0, frozenAtZero);
        Assert.Equal(4, unscaled);
    }

    [Fact]
    public void RemovingItselfStopsItAndTheEntryLeavesAtTheNextTick()
    {
        int made = 0;
        // Declared ahead of the lambda so that the callback can read the id that addTimer returns
        // later.
        int id = 0;
        id = _timers.addTimer(1, _ => { made++; _timers.removeTimer(id); }, true, -1);
        Tick(1.0);
        // getTimer no longer finds the entry, but Count includes it until the next walk drops it,
        // so Count can exceed the number of live timers.
        Assert.Null(_timers.getTimer(id));
        Assert.Equal(1, CTimer.Count);
        Tick(1.0);
        Assert.Equal(0, CTimer.Count);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheTimerGoesOn()
    {
        int made = 0;
        _timers.addTimer(1, _ => { made++; throw new InvalidOperationException("bad tick"); }, true, 2);
        Tick(1.0);
        Tick(1.0);
        Assert.Equal(2, made);
        var lines = CoreFixture.TakeFileLines();
        Assert.Contains("Error: bad tick", lines);
        // Whole lines are compared, so the spelling "ingoreTimeScale" has to match the logged
        // text. The two throwing calls use up the repeat count of 2 like normal ones.
        Assert.Contains("Error: Timer update exception duration = 1 times = 2 ingoreTimeScale = True", lines);
    }

    [Fact]
    public void TimersAddedByACallbackJoinTheSameWalkOnlyWhenDue()
    {
        var order = new List<string>();
        _timers.addTimer(1, _ =>
        {
            order.Add("outer");
            // Due at once, so the walk in progress still reaches it; the timer added next is due a
            // second later and has to wait.
            _timers.addTimer(0, _ => order.Add("due now"));
            _timers.addTimer(1, _ => order.Add("later"));
        });
        Tick(1.0);
        Assert.Equal(new[] { "outer", "due now" }, order);
    }

    [Fact]
    public void ReleaseInsideACallbackEndsTheWalk()
    {
        int second = 0;
        // Both timers are due at this tick. The walk must notice that the registry was emptied
        // under it, or the second callback would still run.
        _timers.addTimer(1, _ => _timers.release());
        _timers.addTimer(1, _ => second++);
        Tick(1.0);
        Assert.Equal(0, second);
        Assert.Equal(0, CTimer.Count);
    }

    [Fact]
    public void RealDeltaIsClampedToOneSecond()
    {
        Tick(0.25);
        Tick(0.5);
        Assert.Equal(0.5f, CTimer.RealDelta, 4);
        Tick(10);
        Assert.Equal(1f, CTimer.RealDelta);
    }

    [Fact]
    public void DateAndTimeFollowTheEngineClock()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var clock = new VirtualTimeSource(new DateTime(2024, 3, 1, 20, 0, 0, DateTimeKind.Utc), 0, zone);
        // Replaces the fixture's clock, so the expected values below rest on this instant and on
        // the UTC+8 zone.
        Engine.Reset(clock);

        // Second 0 of the Unix epoch reads 08:00 in UTC+8. The last number matches
        // DayOfWeek.Thursday, the weekday of that date.
        Assert.Equal(new[] { 1970, 1, 1, 8, 0, 0, 4 }, CTimer.getOneTimeArray("0"));
        Assert.Equal("1970-01-01 08:00:01.500", CTimer.formatTime(1.5, "yyyy-MM-dd HH:mm:ss.fff"));
        Assert.Equal(1709323200.0, CTimer.getSystemSeconds);
        // Local time is 04:00 on 2 March; the UTC reading 20:00 on 1 March lies 4 h before local midnight.
        Assert.Equal(4 * 3600.0, CTimer.getDateTimeSeconds);
        Assert.Equal(-4 * 3600.0, CTimer.getSystemTimes);
        Assert.Equal(-4 * 3600_000.0, CTimer.getTodayTotalMilliseconds);
        Assert.Equal(new DateTime(2024, 3, 2, 4, 0, 0), CTimer.getDateTimeNow());
        // The text has to be a whole number of seconds, although formatTime accepts fractions.
        Assert.Throws<FormatException>(() => CTimer.getOneTimeArray("1.5"));
        Assert.Equal(DateTimeKind.Unspecified, CTimer.createDateTime(2020, 1, 2, 3, 4, 5, 6).Kind);

        CTimer.setFrameRate(45);
        Assert.Equal(45, FrameDriver.TargetFrameRate);
    }
}
