namespace Servers;

/// <summary>
/// Faults the file server can put into its downloads under /assets, to try the client's resumable
/// download against them. All off by default; each may be changed while the server runs.
/// </summary>
public sealed class DownloadFaults
{
    private int _cutTimes = -1;

    /// <summary>Cut the connection after this many body bytes of a reply; 0 or less: never.</summary>
    public long CutAfterBytes { get; set; }

    /// <summary>How many replies are cut before replies go through whole again; negative: every one.</summary>
    public int CutTimes { get => Volatile.Read(ref _cutTimes); set => Volatile.Write(ref _cutTimes, value); }

    /// <summary>Answer every request with the whole file, as a server without byte ranges does.</summary>
    public bool IgnoreRange { get; set; }

    /// <summary>Answer every file request with this status (404 or 416) instead of the file; 0: off.</summary>
    public int AnswerStatus { get; set; }

    /// <summary>Send no Content-Length (the body goes chunked).</summary>
    public bool OmitLength { get; set; }

    /// <summary>Send at most this many body bytes a second; 0 or less: no limit.</summary>
    public int ThrottleBytesPerSecond { get; set; }

    /// <summary>Send every body byte inverted: the length is right, the content is not.</summary>
    public bool WrongBytes { get; set; }

    /// <summary>Whether this reply is cut; counts the cut down.</summary>
    internal bool TakeCut()
    {
        if (CutAfterBytes <= 0) return false;
        while (true)
        {
            var times = CutTimes;
            if (times < 0) return true;
            if (times == 0) return false;
            if (Interlocked.CompareExchange(ref _cutTimes, times - 1, times) == times) return true;
        }
    }
}
