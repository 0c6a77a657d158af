using System.Globalization;
using Client.Script;
using Tavra;

namespace Client.UI;

/// <summary>
/// Rolls a value up to a new one on two canvas texts: after <see cref="delay"/> the rolling value and the
/// remaining gain step every <see cref="duration"/> seconds, linearly over <see cref="time"/> seconds from
/// the start. The step that first shows the final values holds them for <see cref="finishShow"/> seconds,
/// then the finish event goes out once. Values are 64-bit whole numbers, interpolated in double precision
/// (gold and power pass what single precision shows digit for digit).
/// </summary>
public sealed class CNumChangeExf : Component, IUpdateControl
{
    public CText? startNumLbl;
    public CText? addNumLbl;
    public float time;
    public float duration = 0.2f;
    public float delay;
    public float finishShow;
    public bool ingoreTimeScale;
    public string eventID = "";
    public SEND_TYPE sendType = SEND_TYPE.NET;
    [NotInTemplate] public long m_startValue;
    [NotInTemplate] public long m_addValue;
    [NotInTemplate] public PLAY_STATE playState = PLAY_STATE.NOT_START;
    private float m_timedelta;
    private float _lastTime;
    private float m_fBufCount;
    [TemplateField] private string m_strRefreshEvent = "";
    [TemplateField] private string m_className = "";

    public string refreshEvent { get => m_strRefreshEvent; set => m_strRefreshEvent = value ?? ""; }
    public string className { get => m_className; set => m_className = value ?? ""; }

    /// <summary>The last frame's time step.</summary>
    public float TimeDelta => m_timedelta;

    /// <summary>Starts a roll from <paramref name="startValue"/> by <paramref name="addValue"/> (a roll under way starts again).</summary>
    public void startCount(long startValue, long addValue)
    {
        if (!startNumLbl.IsAlive()) startNumLbl = Get<CText>();
        if (!startNumLbl.IsAlive()) return;
        m_startValue = startValue;
        m_addValue = addValue;
        Show(startValue, addValue);
        playState = PLAY_STATE.START;
        _lastTime = 0;
        m_fBufCount = 0;
    }

    protected override void OnFrame()
    {
        if (playState == PLAY_STATE.NOT_START) return;
        float dt = ingoreTimeScale ? Time.UnscaledDelta : Time.Delta;
        m_timedelta = dt;
        _lastTime += dt;
        m_fBufCount += dt;
        switch (playState)
        {
            case PLAY_STATE.START:
                if (m_fBufCount < delay) return;
                m_fBufCount = 0;
                playState = PLAY_STATE.PLAY;
                return;
            case PLAY_STATE.PLAY:
                if (m_fBufCount < duration) return;
                m_fBufCount = 0;
                if (time > _lastTime)
                {
                    double gain = (double)_lastTime * m_addValue / time;
                    Show(Whole(m_startValue + gain), Whole(m_addValue - gain));
                    return;
                }
                Show(Sum(m_startValue, m_addValue), 0);
                playState = PLAY_STATE.FINISH;
                return;
            case PLAY_STATE.FINISH:
                if (m_fBufCount < finishShow) return;
                m_fBufCount = 0;
                playState = PLAY_STATE.NOT_START;
                SendFinish();
                return;
        }
    }

    private void SendFinish()
    {
        if (string.IsNullOrEmpty(eventID)) return;
        var bus = CMessageTranslator.getInstance();
        if (sendType is SEND_TYPE.NET or SEND_TYPE.BOTH) bus.passToNet(eventID, "");
        if (sendType is SEND_TYPE.MAIN or SEND_TYPE.BOTH) bus.passToMain(eventID, "");
    }

    private void Show(long value, long gain)
    {
        if (startNumLbl.IsAlive()) startNumLbl!.text = value.ToString(CultureInfo.InvariantCulture);
        if (addNumLbl.IsAlive()) addNumLbl!.text = gain.ToString(CultureInfo.InvariantCulture);
    }

    // Rounded down, kept within 64 bits.
    private static long Whole(double value)
    {
        double floor = Math.Floor(value);
        if (floor >= long.MaxValue) return long.MaxValue;
        if (floor <= long.MinValue) return long.MinValue;
        return (long)floor;
    }

    private static long Sum(long a, long b)
    {
        long sum = unchecked(a + b);
        // An overflow flips the sign away from both: the sum is held at the edge it passed.
        if (((a ^ sum) & (b ^ sum)) < 0) return a > 0 ? long.MaxValue : long.MinValue;
        return sum;
    }
}
