using System.Globalization;

namespace Servers;

/// <summary>
/// The client-configuration service: answers every request with the three addresses the client reads
/// (centre, asset and backup asset), in the reply form the client parses. For tests of the client's
/// retries it can fail a number of times first, or answer with a "retcode" refusal or an empty 200.
/// </summary>
public sealed class ClientConfigurationService
{
    private int _failuresLeft;

    public string CenterUrl { get; set; } = "";
    public string AssetUrl { get; set; } = "";
    public string BackupAssetUrl { get; set; } = "";

    /// <summary>How many of the next requests get status 503 before the service answers.</summary>
    public int FailuresLeft
    {
        get => Volatile.Read(ref _failuresLeft);
        set => Volatile.Write(ref _failuresLeft, Math.Max(0, value));
    }

    /// <summary>When set, every request gets a 200 reply that holds "retcode" (a refusal).</summary>
    public bool AnswerRetcode { get; set; }

    /// <summary>When set, every request gets a 200 reply with an empty body.</summary>
    public bool AnswerEmpty { get; set; }

    private int _requests;

    /// <summary>Requests served so far, failed ones included.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The reply: "{center_url=\"...\",asset_url=\"...\",backup_asset_url=\"...\"}".
    /// The values must hold neither "," nor "=", which the client's reader splits at.</summary>
    public string Reply() =>
        "{center_url=\"" + CenterUrl + "\",asset_url=\"" + AssetUrl + "\",backup_asset_url=\"" + BackupAssetUrl + "\"}";

    /// <summary>The status and body for one request.</summary>
    public (int Status, string Body) Answer()
    {
        Interlocked.Increment(ref _requests);
        while (true)
        {
            int left = Volatile.Read(ref _failuresLeft);
            if (left <= 0) break;
            if (Interlocked.CompareExchange(ref _failuresLeft, left - 1, left) == left)
                return (503, "configuration service unavailable, " + (left - 1).ToString(CultureInfo.InvariantCulture) + " failures left");
        }
        if (AnswerRetcode) return (200, "{retcode=1,msg=\"refused\"}");
        if (AnswerEmpty) return (200, "");
        return (200, Reply());
    }
}
