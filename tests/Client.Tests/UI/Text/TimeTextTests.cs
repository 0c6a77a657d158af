/*
 * Each test sets up a CCountDown, or the toolkit's CUITimeLabel, starts it and lets time pass with
 * Seconds, which runs a host frame and then ticks the shared CTimer. The counts move on those
 * ticks, so host frames alone don't advance them. The texts are read from the text component on
 * the same object, the end and periodic events from the host's recorded script calls. A TimerId of
 * 0 means that no timer is running.
 */
using Client.Core;
using Client.UI;
using Tavra;
using Tavra.Canvas;
using Tavra.Widgets;

namespace Client.Tests.UI;

/// <summary>The count-down, count-up and clock texts on a stepped clock, the timer service ticked every frame.</summary>
public sealed class TimeTextTests : IDisposable
{
    private readonly UITestHost host = new();
    private readonly CTimer timers = CTimer.getInstance();

    public void Dispose()
    {
        // The timer service is a single shared instance, so timers left running would tick on into
        // the next test.
        timers.release();
        host.Dispose();
    }

    private void Seconds(double seconds)
    {
        // Rounded, because a division by 0.02 can land just under a whole number and a plain cast
        // would then lose a frame. One second is 50 frames.
        for (int i = 0; i < (int)Math.Round(seconds / 0.02); i++)
        {
            // The clock moves before the timers are ticked, so each tick sees the new time.
            host.Frame();
            timers.onUpdate();
        }
    }

    private static CCountDown NewCountDown(string format, Action<CCountDown>? set = null)
    {
        var obj = new SceneObject("count");
        obj.Add<RectTransform>().SizeDelta = new Vector2(200, 40);
        obj.Add<CText>();
        var count = obj.Add<CCountDown>();
        count.StrFormat = format;
        count.StrCallBackEvent = "COUNT_END";
        set?.Invoke(count);
        return count;
    }

    private static string TextOf(CCountDown c) => c.Owner.Get<CText>()!.Text;

    private List<string> Events => host.Scripts.Calls;

    /// <summary>
    /// 3725 is 1 h, 2 min and 5 s. 90061 is one day, 1 h, 1 min and 1 s: without {3} in the format
    /// the day is folded into the hours as 25, and with it the day stands apart and the hours fall
    /// back to 01.
    /// </summary>
    [Theory]
    [InlineData("{0}:{1}:{2}", 3725, "01:02:05")]
    [InlineData("{0}:{1}:{2}", 90061, "25:01:01")]
    [InlineData("{3}d {0}:{1}:{2}", 90061, "01d 01:01:01")]
    [InlineData("{2}", 5, "05")]
    public void The_text_shows_the_count_in_its_format(string format, int seconds, string expected)
    {
        var count = NewCountDown(format);
        count.StartTime(seconds);
        Assert.Equal(expected, TextOf(count));
    }

    /// <summary>
    /// The count ends on reaching zero without drawing it, so the text stays at 00:00:01. The event
    /// carries 0, and the timer id is cleared.
    /// </summary>
    [Fact]
    public void A_count_down_steps_each_second_and_ends_with_one_event_keeping_its_last_text()
    {
        var count = NewCountDown("{0}:{1}:{2}");
        count.StartTime(3);
        var texts = new List<string> { TextOf(count) };
        for (int s = 0; s < 4; s++)
        {
            Seconds(1);
            texts.Add(TextOf(count));
        }
        Assert.Equal(["00:00:03", "00:00:02", "00:00:01", "00:00:01", "00:00:01"], texts);
        Assert.Equal(["net:COUNT_END"], Events);
        Assert.Equal(0, host.Scripts.NetParams[0]);
        Assert.Equal(0, count.TimerId);
    }

    [Fact]
    public void Reformatting_a_count_of_more_than_a_day_keeps_the_days_in_the_hours()
    {
        var count = NewCountDown("{0}:{1}:{2}");
        count.StartTime(90061);
        // Redraws at once, without waiting for a tick. One second later the count is 90060, which
        // still reads 25h 01m.
        count.TimeFormat("{0}h {1}m");
        Assert.Equal("25h 01m", TextOf(count));
        // At the next tick the count goes on in the same form.
        Seconds(1);
        Assert.Equal("25h 01m", TextOf(count));
    }

    [Fact]
    public void Total_seconds_show_the_whole_count_as_one_number()
    {
        var count = NewCountDown("{0}", c => c.BlTotalSeconds = true);
        count.StartTime(75);
        Assert.Equal("75", TextOf(count));
    }

    /// <summary>
    /// With no time to count, the end event goes out inside StartTime and the text is never
    /// written.
    /// </summary>
    [Fact]
    public void A_count_down_from_nothing_ends_at_once_without_a_timer()
    {
        var count = NewCountDown("{0}:{1}:{2}");
        count.StartTime(0);
        Assert.Equal(["net:COUNT_END"], Events);
        Assert.Equal(0, count.TimerId);
        Assert.Equal("", TextOf(count));
    }

    /// <summary>
    /// The event goes out at each multiple of the rate with count / rate as its parameter: 30, 20
    /// and 10 give 3, 2 and 1. Reaching zero sends a single event with 0, not a periodic one and an
    /// end one.
    /// </summary>
    [Fact]
    public void The_periodic_event_carries_the_count_over_the_rate()
    {
        var count = NewCountDown("{2}", c =>
        {
            c.BlUseTimeClick = true;
            c.IntTimeClickRate = 10;
        });
        count.StartTime(30);
        Seconds(31);
        Assert.Equal(["net:COUNT_END", "net:COUNT_END", "net:COUNT_END", "net:COUNT_END"], Events);
        Assert.Equal(new object?[] { 3, 2, 1, 0 }, host.Scripts.NetParams);
    }

    /// <summary>
    /// The periodic event divides by the rate, so only positive values are taken. The errors gather
    /// in one static string, which is why it is emptied first and searched with Contains.
    /// </summary>
    [Fact]
    public void A_click_rate_of_zero_is_refused_with_an_error_and_the_rate_stays()
    {
        DebugConsole.msg_error = "";
        var count = NewCountDown("{2}", c => c.IntTimeClickRate = 5);
        count.IntTimeClickRate = 0;
        count.IntTimeClickRate = -3;
        Assert.Equal(5, count.IntTimeClickRate);
        Assert.Contains("the click rate must be positive, not 0", DebugConsole.msg_error);
        Assert.Contains("the click rate must be positive, not -3", DebugConsole.msg_error);
    }

    /// <summary>
    /// The end is exclusive for the text: from 5 to 8 it shows 05, 06 and 07, and on reaching 8 the
    /// count only sends its event. A start already at the end gets no timer.
    /// </summary>
    [Fact]
    public void A_count_up_shows_each_second_below_its_end_and_ends_there()
    {
        var count = NewCountDown("{2}");
        count.StartAddTime(5, 8);
        var texts = new List<string> { TextOf(count) };
        for (int s = 0; s < 4; s++)
        {
            Seconds(1);
            texts.Add(TextOf(count));
        }
        Assert.Equal(["05", "06", "07", "07", "07"], texts);
        Assert.Equal(["net:COUNT_END"], Events);
        count.StartAddTime(8, 8);
        Assert.Equal(0, count.TimerId);
    }

    [Fact]
    public void Disabling_stops_the_count_and_the_clock_follows_the_wall_clock()
    {
        var count = NewCountDown("{2}");
        count.StartTime(10);
        // Switching the object off drops the count for good; switching it on again doesn't resume
        // it, so the text still reads 10 two seconds later.
        count.Owner.Active = false;
        count.Owner.Active = true;
        Seconds(2);
        Assert.Equal("10", TextOf(count));

        var clock = NewCountDown("{0}:{1}:{2}", c => c.BlSystemTime = true);
        // The clock needs neither StartTime nor a tick of the timer service; one host frame is
        // enough to draw it.
        host.Frame();
        var now = Time.Now;
        Assert.Equal(CTimeTextBase.TwoDigits(now.Hour) + ":" + CTimeTextBase.TwoDigits(now.Minute) + ":" + CTimeTextBase.TwoDigits(now.Second), TextOf(clock));
    }

    /// <summary>
    /// The end event to the main state is recorded as "mainDirect" here, unlike the "main" of the
    /// number roll. With BOTH the network call has to come first.
    /// </summary>
    [Theory]
    [InlineData(SEND_TYPE.NET, new[] { "net:END" })]
    [InlineData(SEND_TYPE.MAIN, new[] { "mainDirect:END" })]
    [InlineData(SEND_TYPE.BOTH, new[] { "net:END", "mainDirect:END" })]
    public void The_toolkit_label_sends_its_end_where_its_type_says_network_first(SEND_TYPE type, string[] expected)
    {
        var obj = new SceneObject("time");
        obj.Add<WidgetLabel>();
        var label = obj.Add<CUITimeLabel>();
        label.m_strFormat = "{2}";
        label.callBackEvent = "END";
        label.callBackType = type;
        label.startTime(2);
        Assert.Equal("02", obj.Get<WidgetLabel>()!.Text);
        Seconds(3);
        Assert.Equal(expected, Events);
    }
}
