namespace Revurar;

/// <summary>
/// Where the binding sends the few error lines it logs itself. The client points it at its logger;
/// unset, nothing is logged.
/// </summary>
public static class RevurarLog
{
    public static Action<string>? ErrorSink { get; set; }

    internal static void Error(string line) => ErrorSink?.Invoke(line);
}
