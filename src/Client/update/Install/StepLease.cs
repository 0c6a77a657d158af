using Tavra;

namespace Client.Update;

/// <summary>
/// Marks a package step (an install, a download) as running so a second one is refused. A routine
/// across frames beats at every resume; one that was stopped never ends and never beats again, so
/// after a few seconds of silence its lease may be taken over. A worker thread holds its lease until
/// it ends (its ending always runs).
/// </summary>
internal sealed class StepLease
{
    private const double SilenceSeconds = 3;

    private int _taken;
    private volatile bool _frames;
    private double _lastBeat;

    public bool TryTake(bool frames)
    {
        if (Interlocked.CompareExchange(ref _taken, 1, 0) != 0 && !(_frames && Silent())) return false;
        _frames = frames;
        Beat();
        return true;
    }

    public void Beat() => Volatile.Write(ref _lastBeat, Time.RealSinceStart);

    public void Release() => Volatile.Write(ref _taken, 0);

    private bool Silent() => Time.RealSinceStart - Volatile.Read(ref _lastBeat) > SilenceSeconds;
}
