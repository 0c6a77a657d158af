namespace Client.Core;

/// <summary>
/// The run the one-shot worker threads share: the stored body and argument, the running flag,
/// the platform thread and the return code of the last run. Each worker class keeps its own
/// start rules and delegate types and hands the body over here.
/// </summary>
internal sealed class OneShotRun
{
    /// <summary>Return code of a run whose body threw.</summary>
    public const int BODY_THREW = -999;

    private readonly string m_Name;
    private Func<object?, int>? m_Body;
    private object? m_Param;
    private volatile bool m_bIsRunning;
    private Thread? m_Thread;
    private volatile int m_RetCode;

    public OneShotRun(string name) => m_Name = name;

    public bool IsRunning => m_bIsRunning;

    public int RetCode => m_RetCode;

    /// <summary>Stores the body and its argument, sets the running flag and starts a new thread.</summary>
    public void Launch(Func<object?, int>? body, object? param)
    {
        m_Body = body;
        m_Param = param;
        m_bIsRunning = true;
        m_Thread = new Thread(Run) { IsBackground = true, Name = m_Name };
        m_Thread.Start();
    }

    private void Run()
    {
        var body = m_Body;
        var param = m_Param;
        int code = body == null ? 0 : Guard(body, param);
        // The code is stored before the flag clears (volatile write = release), so a reader that
        // sees the flag cleared reads the final code. The body and argument are cleared before the
        // flag too: once it reads clear a new start may store its body, which a later clear would wipe.
        m_RetCode = code;
        m_Body = null;
        m_Param = null;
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
