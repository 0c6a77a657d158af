using System.Collections;

namespace Client.Core;

/// <summary>
/// One-shot worker thread whose end the main thread waits for in a frame routine
/// (<see cref="check_run_end"/>). Callers make a new object for each piece of work.
/// </summary>
public sealed class CMyThread
{
    private readonly OneShotRun m_Run = new(nameof(CMyThread));

    public int retcode => m_Run.RetCode;

    public bool start(INVOKE_VOID func)
    {
        if (m_Run.IsRunning) return false;
        m_Run.Launch(func == null ? null : _ => func(), null);
        return true;
    }

    /// <summary>Does not test the running flag: a caller never starts one object twice.</summary>
    public bool start(INVOKE_PARAM func, object? param)
    {
        m_Run.Launch(func == null ? null : p => func(p), param);
        return true;
    }

    /// <summary>A routine that ends in the first frame after the run ended.</summary>
    public IEnumerator check_run_end()
    {
        while (m_Run.IsRunning) yield return null;
    }
}
