namespace Client.Core;

/// <summary>
/// The boundary every one-shot worker body runs behind: an exception that escapes a body
/// would end the whole process on .NET, so it is caught, logged and turned into a code.
/// </summary>
internal static class WorkerRun
{
    /// <summary>Return code of a run whose body threw.</summary>
    public const int BODY_THREW = -999;

    public static int Guard(Func<int> body, string worker)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            DebugConsole.LogError(worker + " body failed: " + e, 2, "", "", DebugConsole.ErrorLevel.EXCEPTION);
            return BODY_THREW;
        }
    }

    public static Thread NewThread(ThreadStart entry, string name) =>
        new(entry) { IsBackground = true, Name = name };
}
