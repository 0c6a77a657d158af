using System.Collections;

namespace Client.Core;

/// <summary>
/// One-shot worker thread whose end the main thread waits for in a frame routine
/// (<see cref="check_run_end"/>). Callers make a new object for each piece of work.
/// </summary>
public sealed class CMyThread
{
    private INVOKE_VOID? m_VoidFunc;
    private INVOKE_PARAM? m_ParamFunc;
    private volatile bool m_bIsRunning;
    private object? m_Param;
    private Thread? m_Thread;
    private volatile int m_RetCode;

    public int retcode => m_RetCode;

    public bool start(INVOKE_VOID func)
    {
        if (m_bIsRunning) return false;
        m_VoidFunc = func;
        m_ParamFunc = null;
        Launch();
        return true;
    }

    /// <summary>Does not test the running flag: a caller never starts one object twice.</summary>
    public bool start(INVOKE_PARAM func, object? param)
    {
        m_VoidFunc = null;
        m_ParamFunc = func;
        m_Param = param;
        Launch();
        return true;
    }

    /// <summary>A routine that ends in the first frame after the run ended.</summary>
    public IEnumerator check_run_end()
    {
        while (m_bIsRunning) yield return null;
    }

    private void Launch()
    {
        m_bIsRunning = true;
        m_Thread = WorkerRun.NewThread(Run, nameof(CMyThread));
        m_Thread.Start();
    }

    private void Run()
    {
        var voidFunc = m_VoidFunc;
        var paramFunc = m_ParamFunc;
        var param = m_Param;
        int code = 0;
        if (voidFunc != null) code = WorkerRun.Guard(() => voidFunc(), nameof(CMyThread));
        else if (paramFunc != null) code = WorkerRun.Guard(() => paramFunc(param), nameof(CMyThread));
        m_RetCode = code;
        m_bIsRunning = false;
        m_VoidFunc = null;
        m_ParamFunc = null;
        m_Param = null;
    }
}
