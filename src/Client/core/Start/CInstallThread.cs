namespace Client.Core;

/// <summary>One-shot worker thread of the install work, with a running flag and a return code.</summary>
public sealed class CInstallThread
{
    private readonly OneShotRun m_Run = new(nameof(CInstallThread));

    public int retcode => m_Run.RetCode;

    public bool checkRunning() => m_Run.IsRunning;

    /// <summary>Does not test the running flag: a caller never starts one object twice.</summary>
    public bool start(Thread_Run_Func func, object? param)
    {
        m_Run.Launch(func == null ? null : p => func(p), param);
        return true;
    }
}
