using System.Globalization;
using System.Net;
using System.Text;

namespace Tavra;

/// <summary>
/// One asynchronous read of an http(s) address, a plain file path, a "file://" address, or an entry of
/// the installed package ("&lt;package file&gt;!assets/..."), as a GET or a form POST. The work runs on
/// the thread pool; the main thread polls <see cref="IsDone"/> (routines wait on it) and then reads the
/// results. Failures never throw at the caller: they end the request with <see cref="Error"/> set.
/// </summary>
public sealed class WebFetch : AsyncOperation, IDisposable
{
    private const int BufferSize = 81920;

    // One client for the whole process: it pools connections. Time-outs are per request, below.
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly IReadOnlyList<KeyValuePair<string, string>>? form;
    private CancellationTokenSource? cancelSource = new();
    private volatile bool done;
    private volatile bool disposed;
    private float progress;
    private byte[] bytes = [];
    private string? error;
    private int statusCode;
    private string? text;
    private Texture2D? texture;
    private string? textureError;

    private WebFetch(string address, IReadOnlyList<KeyValuePair<string, string>>? form, TimeSpan? timeout)
    {
        Address = address;
        this.form = form;
        Timeout = timeout;
        Finished = Task.Run(RunAsync);
    }

    /// <summary>Starts a GET of the address; <paramref name="timeout"/> null waits as long as it takes.</summary>
    public static WebFetch Get(string address, TimeSpan? timeout = null) => new(address, null, timeout);

    /// <summary>Starts a POST of the form fields, url-encoded as "application/x-www-form-urlencoded"; http(s) only.</summary>
    public static WebFetch Post(string address, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        new(address, fields.ToList(), timeout);

    public string Address { get; }
    public TimeSpan? Timeout { get; }
    public bool IsPost => form != null;

    public override bool IsDone => done;

    /// <summary>Share of the reply received, while its length is known; 1 once done.</summary>
    public override float Progress => done ? 1f : Volatile.Read(ref progress);

    /// <summary>The reply's bytes (also the body of an HTTP error reply); empty until done.</summary>
    public byte[] Bytes => done ? bytes : [];

    /// <summary>The reply as UTF-8 text, without a byte-order mark; empty until done.</summary>
    public string Text => done ? text ??= DecodeText(bytes) : "";

    /// <summary>The HTTP status of the reply; 0 for files, package entries, and when no reply came.</summary>
    public int StatusCode => done ? statusCode : 0;

    /// <summary>Why the request failed, or null when it succeeded (or is still running).</summary>
    public string? Error => done ? error : null;

    /// <summary>The reply decoded as an image, or null (see <see cref="TextureError"/>); decoded once, on first use.</summary>
    public Texture2D? Texture
    {
        get
        {
            DecodeTextureOnce();
            return texture;
        }
    }

    /// <summary>Why <see cref="Texture"/> is null, or null when it is not.</summary>
    public string? TextureError
    {
        get
        {
            DecodeTextureOnce();
            return textureError;
        }
    }

    /// <summary>The work itself, for code that is not stepped by frames (tools and tests).</summary>
    internal Task Finished { get; }

    /// <summary>Cancels the request if it is still running; it then ends with the error "request cancelled".</summary>
    public void Dispose()
    {
        if (done || disposed)
            return;
        disposed = true;
        try
        {
            Volatile.Read(ref cancelSource)?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The work finished in between.
        }
    }

    private async Task RunAsync()
    {
        var source = cancelSource!;
        byte[] result = [];
        string? failure;
        try
        {
            if (Timeout is { } limit)
                source.CancelAfter(limit);
            if (disposed)
                source.Cancel();
            (result, failure) = await FetchAsync(source.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (source.IsCancellationRequested)
        {
            failure = disposed
                ? $"request cancelled: {Address}"
                : string.Create(CultureInfo.InvariantCulture, $"request timed out after {Timeout!.Value.TotalSeconds:0.###} s: {Address}");
        }
        catch (Exception e)
        {
            // Everything ends here as an error text: the caller is a frame loop, not a try block.
            failure = Describe(e);
        }
        finally
        {
            Interlocked.Exchange(ref cancelSource, null)?.Dispose();
        }
        bytes = result;
        error = failure;
        done = true; // volatile write: publishes the fields above to the main thread
    }

    private async Task<(byte[] Bytes, string? Error)> FetchAsync(CancellationToken token)
    {
        if (IsHttp(Address))
            return await FetchHttpAsync(token).ConfigureAwait(false);
        if (form != null)
            return ([], $"a form can only be posted to an http(s) address: {Address}");
        if (!TryLocalPath(Address, out string path, out string? refusal))
            return ([], refusal);
        if (PackagePath.IsPackagePath(path))
        {
            await using var entry = PackageReader.OpenRead(path);
            return (await ReadAllAsync(entry, entry.Length, token).ConfigureAwait(false), null);
        }
        if (Directory.Exists(path))
            return ([], $"is a folder, not a file: {path}");
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        return (await ReadAllAsync(file, file.Length, token).ConfigureAwait(false), null);
    }

    private async Task<(byte[] Bytes, string? Error)> FetchHttpAsync(CancellationToken token)
    {
        using var request = new HttpRequestMessage(form == null ? HttpMethod.Get : HttpMethod.Post, Address);
        if (form != null)
            request.Content = new FormUrlEncodedContent(form);
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        statusCode = (int)response.StatusCode;
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] data = await ReadAllAsync(body, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
        string? failure = response.IsSuccessStatusCode
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"HTTP {statusCode} {response.ReasonPhrase}: {Address}");
        return (data, failure);
    }

    private async Task<byte[]> ReadAllAsync(Stream source, long? length, CancellationToken token)
    {
        if (length > Array.MaxLength)
            throw new InvalidDataException($"reply of {length} bytes is too large to hold in memory: {Address}");
        using var collected = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        var buffer = new byte[BufferSize];
        while (true)
        {
            int read = await source.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0)
                break;
            collected.Write(buffer, 0, read);
            if (length is > 0)
                Volatile.Write(ref progress, Math.Min(0.999f, (float)((double)collected.Length / length.Value)));
        }
        return collected.ToArray();
    }

    private static bool IsHttp(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    // "file://" addresses become paths; any other scheme is refused rather than read as a relative file name.
    private static bool TryLocalPath(string address, out string path, out string? refusal)
    {
        refusal = null;
        path = address;
        if (address.Length == 0)
        {
            refusal = "empty address";
            return false;
        }
        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                refusal = $"not a valid file address: {address}";
                return false;
            }
            path = uri.LocalPath;
            return true;
        }
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0 && address[..scheme].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.'))
        {
            refusal = $"unsupported address (http, https, file or a path): {address}";
            return false;
        }
        return true;
    }

    private string Describe(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException when PackagePath.IsPackagePath(Address) => e.Message,
        FileNotFoundException or DirectoryNotFoundException => $"file not found: {Address}",
        UnauthorizedAccessException => $"access denied: {Address}",
        HttpRequestException http => $"cannot reach {Address}: {http.Message}",
        _ => $"{e.Message} ({Address})",
    };

    private static string DecodeText(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private void DecodeTextureOnce()
    {
        if (!done || texture != null || textureError != null)
            return;
        if (error != null)
        {
            textureError = error;
            return;
        }
        try
        {
            texture = Texture2D.Decode(bytes, Address);
        }
        catch (InvalidDataException e)
        {
            textureError = e.Message;
        }
    }
}
