using System.Collections;
using Tavra;

namespace Client.Net;

/// <summary>
/// A grouped check: several pings to one address at once, hosted by a component's routine. The callback
/// gets how many pings went unanswered, the address and the time the group took (2147483647 when the
/// whole group's time-out passed).
/// </summary>
public sealed class UPing
{
    public IPingProbe? mPing;
    public int mTimeOut;
    public int mCheckTimes;
    public string mIP = "";
    public IPingProbe[] mListPing = [];
    public int mTime;
    public int mStartTime;
    private volatile bool mIsDone;

    public bool IsDone => mIsDone;

    /// <summary>Starts the check on the host component (main thread).</summary>
    public void StartCheck(Component host, string ip, int timeOut, int checkTimes, PingCallback? callback)
    {
        mTime = 0;
        mIP = ip;
        mCheckTimes = checkTimes;
        mTimeOut = (int)Math.Clamp((long)timeOut * checkTimes, int.MinValue, int.MaxValue);
        mListPing = new IPingProbe[Math.Max(checkTimes, 1)];
        for (int i = 0; i < mListPing.Length; i++) mListPing[i] = CHttpHelper.Pinger.Send(ip, timeOut);
        mIsDone = false;
        host.StartRoutine(Check(callback));
    }

    private IEnumerator Check(PingCallback? callback)
    {
        mStartTime = Time.TickCount;
        while (!mIsDone)
        {
            mIsDone = true;
            long elapsed = CHttpHelper.ElapsedMs(mStartTime);
            mTime = (int)Math.Min(elapsed, int.MaxValue);
            if (elapsed > mTimeOut) mTime = int.MaxValue;
            else if (mListPing.Any(p => !p.IsDone)) mIsDone = false;
            yield return null;
        }
        callback?.Invoke(mListPing.Count(p => p.Time == -1), mIP, mTime);
    }
}
