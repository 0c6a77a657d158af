namespace Core.Bench;

/// <summary>
/// A fixed set of threads that each run the same body once per <see cref="RunOnce"/>, so a
/// many-thread measurement does not include thread start-up.
/// </summary>
public sealed class WorkerGang : IDisposable
{
    private readonly Barrier _start;
    private readonly Barrier _done;
    private readonly Thread[] _threads;
    private volatile Action? _body;
    private volatile bool _stopping;

    public WorkerGang(int count)
    {
        _start = new Barrier(count + 1);
        _done = new Barrier(count + 1);
        _threads = Enumerable.Range(0, count).Select(_ => new Thread(Loop) { IsBackground = true }).ToArray();
        foreach (var thread in _threads) thread.Start();
    }

    public int Count => _threads.Length;

    public void RunOnce(Action body)
    {
        _body = body;
        _start.SignalAndWait();
        _done.SignalAndWait();
    }

    private void Loop()
    {
        while (true)
        {
            _start.SignalAndWait();
            if (_stopping) return;
            _body?.Invoke();
            _done.SignalAndWait();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _start.SignalAndWait();
        foreach (var thread in _threads) thread.Join();
    }
}
