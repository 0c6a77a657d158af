using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Client.Core;
using Client.Platform;
using Tavra;
using SpinLock = Client.Core.SpinLock;

namespace Client.Net;

/// <summary>
/// The framework's small HTTP client for text requests: a GET with its parameters in the query, or a
/// form POST. A request is queued to one worker thread (answered through a callback on that thread) or
/// carried out at once on the caller's thread. The same class carries the pings and fastest address
/// and the platform check points (the other parts of this partial class).
/// </summary>
public sealed partial class CHttpHelper
{
    public const int HTTP_GET = 1;
    public const int HTTP_POST = 2;
    public const int HTTP_TYPE_ASYN = 1;
    public const int HTTP_TYPE_SYNC = 2;

    /// <summary>Pause of the worker between two requests.</summary>
    public const int HTTP_POLL_INTERVAL_MS = 200;

    /// <summary>One queued request.</summary>
    public sealed class HttpThreadRequest
    {
        public volatile bool isdone;
        public int timeout = 5;
        public string url = "";
        public string? param;
        public int method = HTTP_GET;
        public int retcode;
        public string respone = "";
        public HttpRequsetCallback? callback;

        /// <summary>The address is escaped already (its values carry their own escapes) and is sent as it
        /// stands, with only the cache-breaking parameter added.</summary>
        public bool escaped;

        public void CallBackRespone() => callback?.Invoke(retcode, respone);
    }

    /// <summary>One parsed form field.</summary>
    public readonly record struct RequestParam(string key, string value);

    // One client for the process; each request has its own time-out. Each request goes on a connection
    // of its own, opened once: the handler would otherwise send a request again, unseen, when its
    // connection closed before the answer, and a dropped try (of the client configuration, say) would
    // not count as one.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.Zero,
        ConnectCallback = ConnectOncePerAddress,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly HttpRequestOptionsKey<Uri> ConnectedTo = new("tavra.connected-to");

    private static async ValueTask<Stream> ConnectOncePerAddress(SocketsHttpConnectionContext context, CancellationToken token)
    {
        // A redirect asks for another address and may connect again; the same address twice is a resend.
        var request = context.InitialRequestMessage;
        if (request.Options.TryGetValue(ConnectedTo, out var earlier) && earlier == request.RequestUri)
            throw new HttpRequestException("the connection closed before the answer; the request is not sent again");
        if (request.RequestUri != null) request.Options.Set(ConnectedTo, request.RequestUri);
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private volatile int _SyncType = HTTP_TYPE_SYNC;
    private Thread? HttpThread;
    private volatile bool _RunFlag;
    private readonly object _threadStartLock = new();
    private readonly SpinLock _Lock = new();
    private readonly List<HttpThreadRequest> mListHttpThredRequests = new();

    /// <summary>Where queued script requests deliver their reply when the network runs on its own
    /// thread (the network monitor's call queue).</summary>
    public static IThreadCallPoster? NetworkThreadCalls { get; set; } = new NetworkMonitorCalls();

    /// <summary>Where queued script requests deliver their reply when the network runs on the main
    /// thread (the main script state's call queue).</summary>
    public static IThreadCallPoster? MainThreadCalls { get; set; }

    public static CHttpHelper getInstance() => CSingleton<CHttpHelper>.getInstance();

    public void setSyncType(int SyncType) => _SyncType = SyncType;

    public int SyncType => _SyncType;

    /// <summary>Queues a request for the worker thread (started by the first one) and returns at once.
    /// The callback runs on the worker.</summary>
    public void AsynWebRequest(string Url, string? Param, int ReqMethod, int TimeOut, HttpRequsetCallback? CallBack) =>
        Enqueue(new HttpThreadRequest
        {
            url = Url ?? "",
            param = Param,
            method = ReqMethod,
            timeout = TimeOut,
            callback = CallBack,
        });

    /// <summary>Queues a GET of an address that is escaped already, so that percent-escapes in its values
    /// reach the server as they stand; the helper only adds its cache-breaking parameter.</summary>
    public void AsynEscapedWebRequest(string EscapedUrl, int TimeOut, HttpRequsetCallback? CallBack) =>
        Enqueue(new HttpThreadRequest
        {
            url = EscapedUrl ?? "",
            method = HTTP_GET,
            timeout = TimeOut,
            callback = CallBack,
            escaped = true,
        });

    private void Enqueue(HttpThreadRequest request)
    {
        EnsureWorker();
        _Lock.Lock();
        try
        {
            mListHttpThredRequests.Add(request);
        }
        finally
        {
            _Lock.unLock();
        }
    }

    private void EnsureWorker()
    {
        if (HttpThread != null) return;
        lock (_threadStartLock)
        {
            if (HttpThread != null) return;
            var thread = new Thread(HttpThreadLoop) { IsBackground = true, Name = "http worker" };
            thread.Start();
            HttpThread = thread;
        }
    }

    private void HttpThreadLoop()
    {
        _RunFlag = true;
        while (_RunFlag)
        {
            try
            {
                Thread.Sleep(HTTP_POLL_INTERVAL_MS);
                HttpThreadRequest? htr = null;
                _Lock.Lock();
                try
                {
                    if (mListHttpThredRequests.Count > 0)
                    {
                        htr = mListHttpThredRequests[0];
                        mListHttpThredRequests.RemoveAt(0);
                    }
                }
                finally
                {
                    _Lock.unLock();
                }
                if (htr == null) continue;

                // Each address asked for, as a plain line: asking is no fault.
                EngineLog.Log("http request: " + htr.url);
                if (htr.escaped) Send(gen_url(htr.url), null, HTTP_GET, htr.timeout, out htr.retcode, out htr.respone);
                else SynWebRequest(htr.url, htr.param, htr.method, htr.timeout, out htr.retcode, out htr.respone);
                htr.isdone = true;
                htr.CallBackRespone();
            }
            catch (Exception e)
            {
                DebugConsole.LogError("HttpThreadLoop: " + e.Message, 2);
            }
        }
    }

    /// <summary>Carries out one request on the calling thread. Every failure gives -1 and the empty text.</summary>
    public void SynWebRequest(string Url, string? Param, int Method, int TimeOut, out int RetCode, out string Response)
    {
        string address;
        try
        {
            if (Url == null) throw new ArgumentNullException(nameof(Url), "no address");
            address = EscapeAddress(gen_url(Url));
            if (Method == HTTP_GET && !string.IsNullOrEmpty(Param)) address += "&" + EscapeParameters(Param);
        }
        catch (Exception e)
        {
            Fail(e, out RetCode, out Response);
            return;
        }
        Send(address, Param, Method, TimeOut, out RetCode, out Response);
    }

    // Sends an address that is escaped already; a POST carries the form body of the parameters.
    private static void Send(string address, string? Param, int Method, int TimeOut, out int RetCode, out string Response)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(address, UriKind.Absolute));
            if (Method == HTTP_POST && !string.IsNullOrEmpty(Param))
            {
                var body = Encoding.UTF8.GetBytes(FormBody(Param));
                request.Method = HttpMethod.Post;
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=UTF-8");
                request.Content.Headers.ContentLength = body.Length;
            }
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0, TimeOut)));
            try
            {
                // The whole body is read within the time-out: a server that stalls after its headers
                // must not hold the worker (and every request queued behind it) for ever.
                using var response = Client.Send(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
                using var reader = new StreamReader(response.Content.ReadAsStream(timeout.Token), Encoding.UTF8);
                Response = reader.ReadToEnd();
                RetCode = (int)response.StatusCode;
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                throw new TimeoutException("no reply within " + TimeOut.ToString(CultureInfo.InvariantCulture) + " s");
            }
        }
        catch (Exception e)
        {
            Fail(e, out RetCode, out Response);
        }
    }

    private static void Fail(Exception e, out int RetCode, out string Response)
    {
        DebugConsole.LogError("Http error:" + e.Message, 2);
        Response = "";
        RetCode = -1;
    }

    /// <summary>
    /// The script-facing request. Queued mode hands the reply to the network thread (or, with
    /// <c>MERGE_THREAD</c>, to the main thread) and returns the empty text; blocking mode returns the
    /// reply. Only status 200 gives a text; anything else gives the empty text and an error line.
    /// </summary>
    public string doRequest(string Url, string? Param, int Method, EVENT_ELEMENT? CallBack, int TimeOut)
    {
        if (_SyncType == HTTP_TYPE_ASYN)
        {
            HttpRequsetCallback? completion = null;
            if (CallBack != null)
                completion = (retcode, response) => PostReply(() => CallBack(ReplyText(retcode, response, Method, Url)), Url);
            AsynWebRequest(Url, Param, Method, TimeOut, completion);
            return "";
        }

        SynWebRequest(Url, Param, Method, TimeOut, out int code, out string reply);
        EngineLog.Error(Url ?? "");
        var text = ReplyText(code, reply, Method, Url);
        CallBack?.Invoke(text);
        return text;
    }

    private static string ReplyText(int retcode, string response, int method, string? url)
    {
        if (retcode == 200) return response;
        DebugConsole.LogError(string.Format(CultureInfo.InvariantCulture, "HTTP {1} ERROR: {0} Url:{2}", retcode, method, url), 2);
        return "";
    }

    private static void PostReply(EVENT_VOID call, string? url)
    {
        var poster = GlobalConfigure.MERGE_THREAD ? MainThreadCalls : NetworkThreadCalls;
        if (poster != null) poster.Post(call);
        else DebugConsole.LogWarn("no thread takes the reply of " + url + "; it is dropped");
    }

    public string getRequest(string url) => doRequest(url, null, HTTP_GET, null, 15);

    public string getRequest(string Url, string? param, EVENT_ELEMENT? CallBack, int TimeOut) =>
        doRequest(Url, param, HTTP_GET, CallBack, TimeOut);

    public string getRequest(string url, string? param, EVENT_ELEMENT? callback) => doRequest(url, param, HTTP_GET, callback, 15);

    public string getPost(string Url, string? Param) => doRequest(Url, Param, HTTP_POST, null, 15);

    public string getPost(string Url, string? Param, EVENT_ELEMENT? CallBack, int TimeOut) =>
        doRequest(Url, Param, HTTP_POST, CallBack, TimeOut);

    public string getPost(string Url, string? Param, EVENT_ELEMENT? CallBack) => doRequest(Url, Param, HTTP_POST, CallBack, 15);

    /// <summary>
    /// The address with the cache-breaking parameter "rndParam" (the absolute millisecond tick count):
    /// "&amp;rndParam=" when a "?" stands after the first character, else "?rndParam=".
    /// </summary>
    public static string gen_url(string url)
    {
        // In 64 bits: the absolute value of the lowest 32-bit tick does not fit 32 bits.
        long tick = Math.Abs((long)Environment.TickCount);
        int question = url.IndexOf('?');
        return url + (question >= 1 ? "&rndParam=" : "?rndParam=") + tick.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Splits "key=value&amp;key=value" into pairs in order, taken as written. An empty key or
    /// a piece without "=" ends the parse; a value may hold "=".</summary>
    public static List<RequestParam> _splitParam(string? Param)
    {
        var pairs = new List<RequestParam>();
        if (string.IsNullOrEmpty(Param)) return pairs;
        int position = 0;
        while (position < Param.Length)
        {
            int equals = Param.IndexOf('=', position);
            if (equals <= position) break;
            var key = Param.Substring(position, equals - position);
            int amp = Param.IndexOf('&', equals + 1);
            string value;
            if (amp >= 1)
            {
                value = Param.Substring(equals + 1, amp - equals - 1);
                position = amp + 1;
            }
            else
            {
                value = Param.Substring(equals + 1);
                position = Param.Length;
            }
            pairs.Add(new RequestParam(key, value));
        }
        return pairs;
    }

    /// <summary>The POST body: pairs joined by "&amp;", keys as written, values escaped as URI data.</summary>
    public static string FormBody(string Param) =>
        string.Join("&", _splitParam(Param).Select(p => p.key + "=" + Uri.EscapeDataString(p.value)));

    /// <summary>
    /// Escapes an address as a whole: every character that is neither reserved nor unreserved becomes
    /// percent-escapes of its UTF-8 bytes; a "%" already there becomes %25.
    /// </summary>
    public static string EscapeAddress(string address) => Escape(address, escapeFragmentAndPlus: false);

    /// <summary>
    /// Escapes the parameter part of a GET like the address, and also "#" (which would cut the rest off
    /// as a fragment) and "+" (which servers read as a blank).
    /// </summary>
    public static string EscapeParameters(string parameters) => Escape(parameters, escapeFragmentAndPlus: true);

    private const string Reserved = ":/?#[]@!$&'()*+,;=";

    private static string Escape(string text, bool escapeFragmentAndPlus)
    {
        var escaped = new StringBuilder(text.Length + 16);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            bool keep = c < 128 && (char.IsAsciiLetterOrDigit((char)c) || c is '-' or '.' or '_' or '~' ||
                                    Reserved.Contains((char)c));
            if (escapeFragmentAndPlus && c is '#' or '+') keep = false;
            if (keep)
            {
                escaped.Append((char)c);
                continue;
            }
            int count = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < count; i++) escaped.Append('%').Append(utf8[i].ToString("X2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    /// <summary>
    /// Server-certificate check: accepts only a certificate the platform validated without policy errors.
    /// The client installs no hook of its own, so the HTTP client's standard validation applies.
    /// </summary>
    public bool CheckValidationResult(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        EngineLog.Log("CheckValidationResult:" + (certificate?.Subject ?? ""));
        return errors == SslPolicyErrors.None;
    }

    /// <summary>Asks the platform to open the link, on the main thread at the bridge's next frame.</summary>
    public static void OpenLink(string strLink) => SDKEnter.pushCallStack("onOpenLink", strLink, null);

    /// <summary>Routine: waits until the record is done, then runs its callback on the routine's thread.</summary>
    public static IEnumerator corountine_httpAsynCallbackLoop(HttpThreadRequest htr)
    {
        while (!htr.isdone) yield return null;
        htr.CallBackRespone();
    }
}
