namespace Client.Core;

/// <summary>
/// Busy-wait lock for the few-operation critical sections of the queues handed between threads.
/// Not re-entrant; unLock does not check the holder. Other namespaces that import both
/// System.Threading and Client.Core alias it: <c>using SpinLock = Client.Core.SpinLock;</c>.
/// </summary>
public sealed class SpinLock
{
    private int _spin;

    public void Lock()
    {
        var wait = new SpinWait();
        while (Interlocked.CompareExchange(ref _spin, 1, 0) != 0)
        {
            // Pause, and after many tries let the scheduler run the holder (a held lock on a
            // descheduled thread would otherwise burn a whole time slice).
            wait.SpinOnce(sleep1Threshold: -1);
        }
    }

    public void unLock() => Interlocked.Exchange(ref _spin, 0);
}
