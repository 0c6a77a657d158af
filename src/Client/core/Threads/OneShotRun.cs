namespace Client.Core;

/// <summary>
/// The run the one-shot worker threads share: the running flag and the return code of the last
/// run. Each worker class keeps its own start rules and delegate types and hands the body over here.
/// </summary>
internal sealed class OneShotRun
{
    /// <summary>Return code of a run whose body threw.</summary>
    public const int BODY_THREW = -999;

    private readonly string m_Name;
    private volatile bool m_bIsRunning;
    private volatile int m_RetCode;

    public OneShotRun(string name) => m_Name = name;

    public bool IsRunning => m_bIsRunning;

    public int RetCode => m_RetCode;

    /// <summary>Sets the running flag and starts a new thread that runs the body on the argument.
    /// The thread is handed its own body and argument, so no later start can swap or clear them.</summary>
    public void Launch(Func<object?, int>? body, object? param)
    {
        m_bIsRunning = true;
        new Thread(() => Run(body, param)) { IsBackground = true, Name = m_Name }.Start();
    }

    private void Run(Func<object?, int>? body, object? param)
    {
        // The code is stored before the flag clears (volatile write = release), so a reader that
        // sees the flag cleared reads the final code.
        m_RetCode = body == null ? 0 : Guard(body, param);
        m_bIsRunning = false;
    }

    /// <summary>
    /// An exception that escapes a body would end the whole process on .NET, so it is caught,
    /// logged and turned into a code.
    /// </summary>
    private int Guard(Func<object?, int> body, object? param)
    {
        try
        {
            return body(param);
        }
        catch (Exception e)
        {
            DebugConsole.LogError(m_Name + " body failed: " + e, 2, "", "", DebugConsole.ErrorLevel.EXCEPTION);
            return BODY_THREW;
        }
    }
}
