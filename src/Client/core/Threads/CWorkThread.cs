namespace Client.Core;

/// <summary>One-shot worker thread with a running flag and the return code of its last run.</summary>
public sealed class CWorkThread
{
    public delegate int THREAD_RUN_VOID();
    public delegate int THREAD_RUN_PARAM(object? param);

    private readonly OneShotRun m_Run = new(nameof(CWorkThread));

    public int retcode => m_Run.RetCode;

    public bool isRunning() => m_Run.IsRunning;

    public bool start(THREAD_RUN_VOID func)
    {
        if (m_Run.IsRunning) return false;
        m_Run.Launch(func == null ? null : _ => func(), null);
        return true;
    }

    public bool start(THREAD_RUN_PARAM func, object? param)
    {
        if (m_Run.IsRunning) return false;
        m_Run.Launch(func == null ? null : p => func(p), param);
        return true;
    }
}
