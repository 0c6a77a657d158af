namespace Client.Core;

/// <summary>One-shot worker thread of the install work, with a running flag and a return code.</summary>
public sealed class CInstallThread
{
    private Thread_Run_Func? m_ParamFunc;
    private volatile bool m_bIsRunning;
    private object? m_Param;
    private Thread? m_Thread;
    private volatile int m_RetCode;

    public int retcode => m_RetCode;

    public bool checkRunning() => m_bIsRunning;

    /// <summary>Does not test the running flag: a caller never starts one object twice.</summary>
    public bool start(Thread_Run_Func func, object? param)
    {
        m_ParamFunc = func;
        m_Param = param;
        m_bIsRunning = true;
        m_Thread = WorkerRun.NewThread(Run, nameof(CInstallThread));
        m_Thread.Start();
        return true;
    }

    private void Run()
    {
        var func = m_ParamFunc;
        var param = m_Param;
        int code = func == null ? 0 : WorkerRun.Guard(() => func(param), nameof(CInstallThread));
        m_RetCode = code;
        m_ParamFunc = null;
        m_bIsRunning = false;
        m_Param = null;
    }
}
