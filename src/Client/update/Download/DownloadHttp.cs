using Client.Core;

namespace Client.Update;

/// <summary>
/// The HTTP client of the downloads: one for the process, with the connect time-out of the settings;
/// reads give up after the read idle time-out. Settings of section "app settings":
/// "DOWNLOAD_CONNECT_TIMEOUT" (seconds, default 10) and "DOWNLOAD_READ_TIMEOUT" (seconds, default 30).
/// </summary>
internal static class DownloadHttp
{
    private static readonly Lazy<HttpClient> Shared = new(Create);

    public static HttpClient Client => Shared.Value;

    public static TimeSpan ConnectTimeout => Seconds("DOWNLOAD_CONNECT_TIMEOUT", 10);
    public static TimeSpan ReadTimeout => Seconds("DOWNLOAD_READ_TIMEOUT", 30);

    private static TimeSpan Seconds(string key, int fallback)
    {
        var value = GlobalPath.Settings.getInt("app settings", key, fallback);
        return TimeSpan.FromSeconds(value > 0 ? value : fallback);
    }

    private static HttpClient Create() =>
        new(new SocketsHttpHandler
        {
            ConnectTimeout = ConnectTimeout,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        })
        {
            // The whole transfer may take long; only the connect and each read are bounded.
            Timeout = Timeout.InfiniteTimeSpan,
        };

    /// <summary>One read of the body that fails when no byte comes within the read time-out.</summary>
    public static async Task<int> ReadWithIdleTimeout(Stream body, byte[] buffer)
    {
        using var idle = new CancellationTokenSource(ReadTimeout);
        try
        {
            return await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested)
        {
            throw new IOException("no data for " + ReadTimeout.TotalSeconds + " s");
        }
    }
}
