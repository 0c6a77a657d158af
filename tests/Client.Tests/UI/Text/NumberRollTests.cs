/*
 * Each test starts a CNumChangeExf with a start value and a gain, steps the host's frames and
 * reads the two texts, the play state and the script calls. During a roll the gain drains into the
 * value, so their sum stays at the final total apart from rounding. When the roll ends, the finish
 * event goes out once, after the finishShow time if one is set.
 */
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.UI;

/// <summary>The number roll on a stepped clock of 0.02 s frames.</summary>
public sealed class NumberRollTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose()
    {
        // The time scale is static, so a test that paused the game would stop the clock for the
        // tests after it.
        Time.Scale = 1;
        host.Dispose();
    }

    private static (CNumChangeExf Roll, CText Value, CText Gain) NewRoll(Action<CNumChangeExf>? set = null)
    {
        var obj = new SceneObject("roll");
        obj.Add<RectTransform>();
        var value = obj.Add<CText>();
        var gainObject = new SceneObject("gain");
        gainObject.Add<RectTransform>();
        var gain = gainObject.Add<CText>();
        var roll = obj.Add<CNumChangeExf>();
        roll.addNumLbl = gain;
        roll.time = 1;
        roll.eventID = "ROLL_DONE";
        // Runs last, so a test can override any default above, even take the gain text away.
        set?.Invoke(roll);
        return (roll, value, gain);
    }

    [Fact]
    public void The_roll_steps_every_interval_to_the_final_values_and_holds_them()
    {
        var (roll, value, gain) = NewRoll();
        roll.startCount(100, 50);
        Assert.Equal(("100", "50"), (value.Text, gain.Text));
        // Twelve frames are 0.24 s of the one-second roll, enough for one step: about 10 of the 50
        // has moved, giving a value near 110. Rounding may cost the sum one unit.
        host.Frames(12);
        // The first step, about 0.2 s in, shows about a fifth of the gain.
        Assert.InRange(long.Parse(value.Text), 108, 113);
        Assert.InRange(long.Parse(value.Text) + long.Parse(gain.Text), 149, 150);
        host.Frames(60);
        Assert.Equal(("150", "0"), (value.Text, gain.Text));
        Assert.Equal(PLAY_STATE.NOT_START, roll.playState);
        Assert.Equal(["net:ROLL_DONE"], host.Scripts.Calls);
        host.Frames(60);
        Assert.Equal(("150", "0"), (value.Text, gain.Text));
        Assert.Single(host.Scripts.Calls);
    }

    /// <summary>
    /// The start fits in 32 signed bits but the total of 2,500,000,000 doesn't, and the digits-only
    /// match rules out an exponent or a sign. With finishShow at 0.5 the roll rests in FINISH and
    /// holds its events back for that time.
    /// </summary>
    [Fact]
    public void Values_past_single_precision_and_past_32_bits_roll_digit_for_digit_with_one_finish_event()
    {
        var (roll, value, gain) = NewRoll(r =>
        {
            r.finishShow = 0.5f;
            r.sendType = SEND_TYPE.BOTH;
        });
        roll.startCount(2_000_000_000, 500_000_000);
        host.Frames(30);
        Assert.Matches("^[0-9]+$", value.Text);
        Assert.InRange(long.Parse(value.Text), 2_100_000_000, 2_300_000_000);
        Assert.Equal(PLAY_STATE.PLAY, roll.playState);
        // Stops on the first frame outside PLAY, so FINISH is seen before its half second runs
        // out; the bound of 100 frames keeps a stuck roll from hanging the test.
        for (int i = 0; i < 100 && roll.playState == PLAY_STATE.PLAY; i++) host.Frame();
        Assert.Equal(("2500000000", "0"), (value.Text, gain.Text));
        Assert.Equal(PLAY_STATE.FINISH, roll.playState);
        Assert.Empty(host.Scripts.Calls);
        host.Frames(100);
        // Network first, then the main state; once.
        Assert.Equal(["net:ROLL_DONE", "main:ROLL_DONE"], host.Scripts.Calls);

        roll.startCount(12_345_670, 8);
        host.Frames(60);
        Assert.Equal("12345678", value.Text);
    }

    [Fact]
    public void A_roll_on_real_time_goes_on_while_the_game_is_paused()
    {
        var (roll, value, _) = NewRoll(r => r.ingoreTimeScale = true);
        Time.Scale = 0;
        roll.startCount(0, 10);
        host.Frames(60);
        Assert.Equal("10", value.Text);

        var (still, stillValue, _) = NewRoll();
        still.startCount(0, 10);
        host.Frames(60);
        Assert.Equal("0", stillValue.Text);
    }

    /// <summary>
    /// A roll whose object has no CText stays in NOT_START. With only addNumLbl missing it still
    /// runs, and the gain text, no longer linked, stays empty.
    /// </summary>
    [Fact]
    public void Without_a_text_nothing_starts_and_without_the_gain_text_only_the_value_is_written()
    {
        var bare = new SceneObject("bare").Add<CNumChangeExf>();
        bare.startCount(1, 2);
        Assert.Equal(PLAY_STATE.NOT_START, bare.playState);

        var (roll, value, gain) = NewRoll(r => r.addNumLbl = null);
        roll.startCount(7, 3);
        host.Frames(60);
        Assert.Equal(("10", ""), (value.Text, gain.Text));
    }
}
