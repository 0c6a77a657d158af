using System.Globalization;
using Client.Core;
using Tavra;

namespace Client.UI;

/// <summary>
/// The count behind the two time texts (<see cref="CCountDown"/> on a canvas text, <see cref="CUITimeLabel"/>
/// on a toolkit label): counting down to zero or up to an end value, one step a second of real time
/// through <see cref="CTimer"/>, or showing the wall clock on every fixed step. The text is written from a
/// format with {0} hours, {1} minutes, {2} seconds and optionally {3} days; without {3} the hours hold the
/// whole days too, the same way for every writer of the text. The subclasses say where the text goes and
/// where the events go.
/// </summary>
public abstract class CTimeTextBase : Component
{
    protected string _strFormat = "";
    protected int _intTime;
    protected bool _blSystemTime;
    protected int _intTimeID;
    protected TimeSpan _timeSpan;
    protected string _strCallBackEvent = "";
    protected bool _blUseTimeClick;
    protected int _intTimeClickRate = 1;
    protected bool _blIsAddTime;
    protected int _intSpaceTime;
    protected bool _blTotalSeconds;
    protected int _intEndValue;

    private readonly EVENT_ELEMENT _tick;

    protected CTimeTextBase() => _tick = Tick;

    /// <summary>The current count, in seconds.</summary>
    public int CurrentCount => _intTime;

    /// <summary>The id of the running timer; 0 when none.</summary>
    public int TimerId => _intTimeID;

    /// <summary>Finds the text on the same object when none is set; false when there is none.</summary>
    protected abstract bool EnsureTarget();

    protected abstract bool HasTarget { get; }

    protected abstract void WriteText(string text);

    protected abstract void SendEnd();

    protected abstract void SendPeriodic(int value);

    /// <summary>A period of 0 or less would divide by zero every second: it is refused and the old one kept.</summary>
    protected void SetClickRate(int rate)
    {
        if (rate <= 0)
        {
            DebugConsole.LogError(GetType().Name + ": the click rate must be positive, not " + rate + "; it stays " + _intTimeClickRate, 2);
            return;
        }
        _intTimeClickRate = rate;
    }

    protected override void Start()
    {
        base.Start();
        EnsureTarget();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // The id stays: a later stop or start has nothing more to remove.
        if (_intTimeID != 0) CTimer.getInstance().removeTimer(_intTimeID);
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if (_blSystemTime) Write();
    }

    /// <summary>Starts counting down from <paramref name="value"/> seconds (up, when counting up; the clock in clock mode).</summary>
    public void StartTime(int value)
    {
        if (!_blIsAddTime && value <= 0)
        {
            SendEnd();
            return;
        }
        EnsureTarget();
        RemoveTimer();
        if (!HasTarget) return;
        if (_blSystemTime)
        {
            _intSpaceTime = Time.Now.Second;
            _intTime = value;
            Write();
            return;
        }
        _intTime = value;
        _intTimeID = CTimer.getInstance().addTimer(1, _tick, true, value);
        if (!_blIsAddTime) _intEndValue = 0;
        Write();
    }

    /// <summary>Counts up from <paramref name="start"/> to <paramref name="end"/> seconds; nothing when start is not below end.</summary>
    public void StartAddTime(int start, int end)
    {
        if (start >= end) return;
        EnsureTarget();
        _intTime = start;
        _blIsAddTime = true;
        _intEndValue = end;
        RemoveTimer();
        Write();
        _intTimeID = CTimer.getInstance().addTimer(1, _tick, true, -1);
    }

    /// <summary>Sets the format and writes the text again from what it shows.</summary>
    public void TimeFormat(string format)
    {
        _strFormat = format ?? "";
        if (!HasTarget) return;
        if (_blSystemTime) WriteClock();
        else WriteText(FormatSpan(_strFormat, _timeSpan));
    }

    /// <summary>Stops the count; the text stays.</summary>
    public void StopTimer() => RemoveTimer();

    /// <summary>Stores the clock offset (kept for the scripts; the clock shows the wall clock as it is).</summary>
    public void SetSpaceTime(int value) => _intSpaceTime = value;

    private void RemoveTimer()
    {
        if (_intTimeID == 0) return;
        CTimer.getInstance().removeTimer(_intTimeID);
        _intTimeID = 0;
    }

    private void Tick(object? element)
    {
        if (!_blSystemTime) _intTime += _blIsAddTime ? 1 : -1;
        Write();
    }

    private void Write()
    {
        if (!HasTarget) return;
        if (_blSystemTime)
        {
            WriteClock();
            return;
        }
        bool ended = _blIsAddTime ? _intTime >= _intEndValue : _intTime <= 0;
        if (ended)
        {
            // The text keeps the last value written, a second before the end.
            if (_intTimeID == 0) return;
            SendEnd();
            RemoveTimer();
            return;
        }
        if (_blUseTimeClick && _intTime % _intTimeClickRate == 0) SendPeriodic(_intTime / _intTimeClickRate);
        _timeSpan = TimeSpan.FromSeconds(_intTime);
        WriteText(_blTotalSeconds
            ? string.Format(CultureInfo.InvariantCulture, _strFormat, _timeSpan.TotalSeconds)
            : FormatSpan(_strFormat, _timeSpan));
    }

    private void WriteClock()
    {
        TimeSpan span = Time.Now - DateTime.UnixEpoch;
        WriteText(string.Format(CultureInfo.InvariantCulture, _strFormat, TwoDigits(span.Hours), TwoDigits(span.Minutes),
            TwoDigits(span.Seconds), TwoDigits(span.Days)));
    }

    /// <summary>The text of a count: with {3} in the format the days apart, else the hours holding them.</summary>
    public static string FormatSpan(string format, TimeSpan span)
    {
        format ??= "";
        if (format.Contains("{3}", StringComparison.Ordinal))
            return string.Format(CultureInfo.InvariantCulture, format, TwoDigits(span.Hours), TwoDigits(span.Minutes),
                TwoDigits(span.Seconds), TwoDigits(span.Days));
        return string.Format(CultureInfo.InvariantCulture, format, TwoDigits(span.Hours + 24 * span.Days), TwoDigits(span.Minutes),
            TwoDigits(span.Seconds));
    }

    /// <summary>A number as two digits at least: "0" before one below 10.</summary>
    public static string TwoDigits(int n) => n > 9 ? n.ToString(CultureInfo.InvariantCulture) : "0" + n.ToString(CultureInfo.InvariantCulture);
}
