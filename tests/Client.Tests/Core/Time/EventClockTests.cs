/*
 * Checks CTime, which posts an event with the run time in milliseconds to the net side whenever a
 * timer falls due. JumpingClock lets a test move real time and wall time apart, and NetCollector
 * records each posted id with its run time. The constructor puts the engine on that clock before
 * it fetches and starts CTime; Tick then moves the clock and calls update once, like one frame.
 */
using Client.Core;
using Client.Script;
using Tavra;

namespace Client.Tests.Core;

public class EventClockTests : IDisposable
{
    /// <summary>A clock whose wall time can jump while its real time runs on.</summary>
    private sealed class JumpingClock : ITimeSource
    {
        public double RealSeconds { get; set; }
        public DateTime Wall = new(2024, 3, 31, 0, 59, 0, DateTimeKind.Utc);
        public int TickCount => (int)(RealSeconds * 1000);
        /// <summary>
        /// Wall is the starting point, not the current reading: 10 s past the epoch with
        /// RealSeconds at 0.5 reads 10.5 s.
        /// </summary>
        public DateTime UtcNow => Wall.AddSeconds(RealSeconds);
        public TimeZoneInfo TimeZone => TimeZoneInfo.Utc;
        public void Sleep(double seconds) => RealSeconds += seconds;
    }

    private sealed class NetCollector : IMsgTranslator
    {
        public readonly List<(string Id, double RunTime)> Posted = new();
        public void passToMain(string strID, object? param) { }
        public void passToMainDirect(string strID, object? param) { }
        /// <summary>
        /// The cast throws unless the parameter is a boxed double, so each recorded post also
        /// checks the type of the run time.
        /// </summary>
        public void passToNet(string strID, object? param, int eventType) => Posted.Add((strID, (double)param!));
        public void passToNetDirect(string strID, object? param) { }
    }

    private readonly JumpingClock _clock = new();
    private readonly NetCollector _net = new();
    private readonly CTime _time;

    public EventClockTests()
    {
        Engine.Reset(_clock);
        CMessageTranslator.getInstance().createLuaMsgDispatcher(_net);
        _time = CTime.getInstance();
        CTime.Start();
    }

    public void Dispose()
    {
        // CTime, the dispatcher and the engine are reached through static members and outlive this
        // instance, so each is put back before the next test.
        _time.Release();
        CMessageTranslator.release();
        Engine.Reset();
    }

    private void Tick(double seconds)
    {
        _clock.RealSeconds += seconds;
        _time.update();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    public void TimesGivesTheNumberOfEvents(int times, int events)
    {
        // Ten steps of exactly 125 ms allow ten events at most. Both 0 and -1 repeat without end
        // and leave the timer in the table; 1 and 3 run out and leave it empty.
        _time.AddTimer(times, 125, "tick");
        for (int i = 0; i < 10; i++) Tick(0.125);
        Assert.Equal(events, _net.Posted.Count);
        Assert.Equal(times == 1 || times == 3 ? 0 : 1, _time.Count);
    }

    [Fact]
    public void A_second_clock_object_hands_out_ids_unique_in_the_shared_table()
    {
        var other = new CTime();
        var first = _time.AddTimer(1, 125, "first");
        var second = other.AddTimer(1, 125, "second");
        Assert.NotEqual(first, second);
        Assert.Equal(2, _time.Count);
        // Only _time is updated, yet the timer added through the other object fires too, because
        // both work on one table.
        Tick(0.125);
        Assert.Equal(["first", "second"], _net.Posted.Select(p => p.Id));
    }

    [Fact]
    public void EventsCarryTheRunTimeAndComeInTableOrder()
    {
        _time.AddTimer(0, 0, "every");
        _time.AddTimer(1, 250, "once");
        Tick(0.25);
        Assert.Equal(new[] { ("every", 250.0), ("once", 250.0) }, _net.Posted.Select(p => (p.Id, Math.Round(p.RunTime))).ToArray());
        // Only "every" is due again, as a duration of 0 fires at each update: 2 + 1 = 3 posts.
        Tick(0.25);
        Assert.Equal(3, _net.Posted.Count);
    }

    [Fact]
    public void AWallClockJumpNeitherBurstsNorStallsARepeatingTimer()
    {
        _time.AddTimer(0, 1000, "second");
        Tick(1);
        _clock.Wall = _clock.Wall.AddHours(1);   // summer time starts
        // The short ticks move real time from 1 s to about 1.02 s, and 0.98 s more brings it to 2
        // s. A timer on wall time would fire at the jump forward and stall after the jump back;
        // here three posts come in three seconds.
        Tick(0.01);
        Tick(0.01);
        Tick(0.98);
        _clock.Wall = _clock.Wall.AddHours(-2);  // the clock is set back
        Tick(1);
        Assert.Equal(3, _net.Posted.Count);
        Assert.Equal(3000.0, Math.Round(_net.Posted[^1].RunTime));
    }

    [Fact]
    public void TheTimeStampRoundsHalvesToEven()
    {
        // The readings are 10.5 s and 11.5 s. Both go to the even neighbour, 10 and 12, where
        // rounding halves up would give 11 and 12. The argument true asks for seconds, false for
        // milliseconds.
        _clock.Wall = DateTime.UnixEpoch.AddSeconds(10);
        _clock.RealSeconds = 0.5;
        Assert.Equal(10, CTime.GetTimeStamp(true));
        _clock.RealSeconds = 1.5;
        Assert.Equal(12, CTime.GetTimeStamp(true));
        Assert.Equal(11500, CTime.GetTimeStamp(false));
    }
}
