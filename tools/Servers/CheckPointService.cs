namespace Servers;

/// <summary>
/// The check-point report address: confirms a report by answering with its "funcid" parameter, the
/// check-point id. It counts the reports it received and can hold each reply back for a while, so that
/// tests can see what the client does while a report is in flight.
/// </summary>
public sealed class CheckPointService
{
    /// <summary>Query strings kept for <see cref="Received"/>: the newest, so a server left running does not grow.</summary>
    public const int KeptReports = 1000;

    private int _requests;
    private readonly List<string> _received = [];

    /// <summary>How long each reply is held back.</summary>
    public TimeSpan ReplyDelay { get; set; } = TimeSpan.Zero;

    /// <summary>When set, replies carry this text instead of the id (to test unconfirmed reports).</summary>
    public string? ReplyOverride { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The query strings received, in order (the newest <see cref="KeptReports"/>).</summary>
    public IReadOnlyList<string> Received
    {
        get { lock (_received) return _received.ToList(); }
    }

    public async Task<(int Status, string Body)> AnswerAsync(string? funcId, string queryString)
    {
        Interlocked.Increment(ref _requests);
        lock (_received)
        {
            _received.Add(queryString);
            if (_received.Count > KeptReports) _received.RemoveRange(0, _received.Count - KeptReports);
        }
        if (ReplyDelay > TimeSpan.Zero) await Task.Delay(ReplyDelay);
        if (string.IsNullOrEmpty(funcId)) return (400, "");
        return (200, ReplyOverride ?? funcId);
    }
}
