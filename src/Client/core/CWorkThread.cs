namespace Client.Core;

/// <summary>One-shot worker thread with a running flag and the return code of its last run.</summary>
public sealed class CWorkThread
{
    public delegate int THREAD_RUN_VOID();
    public delegate int THREAD_RUN_PARAM(object? param);

    private THREAD_RUN_VOID? m_VoidFunc;
    private THREAD_RUN_PARAM? m_ParamFunc;
    private volatile bool m_bIsRunning;
    private object? m_Param;
    private Thread? m_Thread;
    private volatile int m_RetCode;

    public int retcode => m_RetCode;

    public bool isRunning() => m_bIsRunning;

    public bool start(THREAD_RUN_VOID func)
    {
        if (m_bIsRunning) return false;
        m_VoidFunc = func;
        m_ParamFunc = null;
        m_Param = null;
        Launch();
        return true;
    }

    public bool start(THREAD_RUN_PARAM func, object? param)
    {
        if (m_bIsRunning) return false;
        m_VoidFunc = null;
        m_ParamFunc = func;
        m_Param = param;
        Launch();
        return true;
    }

    private void Launch()
    {
        m_bIsRunning = true;
        m_Thread = WorkerRun.NewThread(Run, nameof(CWorkThread));
        m_Thread.Start();
    }

    private void Run()
    {
        var voidFunc = m_VoidFunc;
        var paramFunc = m_ParamFunc;
        var param = m_Param;
        int code = 0;
        if (voidFunc != null) code = WorkerRun.Guard(() => voidFunc(), nameof(CWorkThread));
        else if (paramFunc != null) code = WorkerRun.Guard(() => paramFunc(param), nameof(CWorkThread));
        // The code is stored before the flag clears (volatile write = release), so a reader
        // that sees the flag cleared reads the final code.
        m_RetCode = code;
        m_VoidFunc = null;
        m_ParamFunc = null;
        m_Param = null;
        m_bIsRunning = false;
    }
}
