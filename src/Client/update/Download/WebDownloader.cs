using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Client.Core;
using Tavra;

namespace Client.Update;

/// <summary>
/// Fetches one file over HTTP into a folder, named after the last segment of the address. A partial
/// file left by an earlier try ("&lt;name&gt;.part") is continued with a byte range, but only when the
/// server answers for the same file (If-Range with the validator kept in "&lt;name&gt;.part.tag", so a
/// part without an entity tag or date starts again from 0, and a
/// Content-Range that starts where the part ends and names the same total); otherwise it starts
/// again from byte 0. The part becomes "&lt;name&gt;" only once its length (and, when given, its MD5)
/// is right. Runs synchronously on a worker thread (<see cref="SyncDownLoad"/>) or as a routine across
/// frames (<see cref="BeginDownLoad"/>, one read a frame), caps its rate on one-second windows and
/// reports progress in ten-thousandths.
/// </summary>
public sealed class WebDownloader
{
    public delegate void PROGRESS_FUNC(int progress);

    public const int RET_NO_FILE_NAME = -10;
    public const int RET_OPEN_ERROR = -20;
    public const int RET_BAD_ADDRESS = -30;
    public const int RET_NO_ANSWER = -40;
    public const int RET_NO_BODY = -2;
    public const int RET_READ_ERROR = -3;
    public const int RET_STOPPED = -100;
    public const int RET_WAIT_TIMEOUT = 401;
    /// <summary>The whole file arrived but its MD5 is not the one expected; the part is deleted.</summary>
    public const int RET_MD5_MISMATCH = -60;

    public const string PartSuffix = ".part";
    public const string TagSuffix = ".part.tag";

    private const int ResponseWaits = 20;
    private const int HeaderPollMs = 50;
    private const float ResponseWaitSeconds = 0.1f;

    public string _Url = "";
    public string _SavePath = "";
    public int _ReadBufferSize = 10240;
    public bool _ShowLog;
    private long _Length;
    private long _CurrentLength;
    public string? _FileName;
    public HttpResponseMessage? _Response;
    private volatile bool _isWaitingResponse;
    public string _ErrMsg = "";
    public int _RetCode;
    private volatile float _Speed;
    private volatile int _MaxSpeed = -1;
    public PROGRESS_FUNC? _OnProgress;

    /// <summary>When set (lower- or upper-case hex), the finished file must have this MD5 before it is kept.</summary>
    public string? ExpectedMd5 { get; set; }

    public int ReadBufferSize { set => _ReadBufferSize = value > 0 ? value : 10240; }

    public float Speed => _Speed;
    public long GetLength() => Volatile.Read(ref _Length);
    public long GetCurrentLength() => Volatile.Read(ref _CurrentLength);
    public string? GetFileName() => _FileName;
    public int GetRetCode() => _RetCode;

    private static int _headerWaits;

    /// <summary>Whether any download across frames is waiting for its server's headers.</summary>
    public static bool AnyWaitingResponse => Volatile.Read(ref _headerWaits) > 0;

    public string GetErrMsg() => _ErrMsg;

    /// <summary>0 to 1 in steps of 1/10,000; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            var length = GetLength();
            return length <= 0 ? 0 : 10000 * GetCurrentLength() / length / 10000f;
        }
    }

    public void setMaxSpeed(int MaxSpeed) => _MaxSpeed = MaxSpeed;

    public void resetLength()
    {
        Volatile.Write(ref _Length, 0);
        Volatile.Write(ref _CurrentLength, 0);
    }

    /// <summary>Prepares a transfer; nothing is fetched yet.</summary>
    public void download(string Url, string SavePath, bool ShowLog, PROGRESS_FUNC? OnProgress)
    {
        _Url = Url;
        _SavePath = SavePath;
        _ShowLog = ShowLog;
        _OnProgress = OnProgress;
        _RetCode = 0;
        _ErrMsg = "";
        resetLength();
    }

    /// <summary>The text after the last backslash, else after the last "/"; the whole address without either.</summary>
    public static string? ParseFileName(string? Url)
    {
        if (Url == null) return null;
        var cut = Url.LastIndexOf('\\');
        if (cut < 0) cut = Url.LastIndexOf('/');
        return cut < 0 ? Url : Url[(cut + 1)..];
    }

    public void DebugLog(string Message)
    {
        if (_ShowLog) DebugConsole.LogError(Message, 2);
    }

    /// <summary>Runs the prepared transfer on the calling thread; the result code.</summary>
    public int SyncDownLoad(object? Parent, bool isCont)
    {
        var run = Transfer(isCont, frames: false);
        while (run.MoveNext())
            if (run.Current is SyncPause pause) Thread.Sleep(pause.Milliseconds);
        _Speed = -1;
        return _RetCode;
    }

    /// <summary>The prepared transfer as a routine across frames; read the result with <see cref="GetRetCode"/>.</summary>
    public IEnumerator BeginDownLoad(bool isCont) => Transfer(isCont, frames: true);

    private sealed record SyncPause(int Milliseconds);

    private object? Pause(bool frames, int milliseconds) =>
        frames ? Wait.RealSeconds(milliseconds / 1000f) : new SyncPause(milliseconds);

    private IEnumerator Transfer(bool isCont, bool frames)
    {
        _FileName = ParseFileName(_Url);
        if (_FileName == null)
        {
            Fail(RET_NO_FILE_NAME, "FileName is NULL");
            yield break;
        }
        var target = _SavePath + "/" + _FileName;
        var part = target + PartSuffix;
        var tagFile = target + TagSuffix;
        if (_FileName.Length == 0 || Directory.Exists(target))
        {
            Fail(RET_OPEN_ERROR, "open out stream error");
            yield break;
        }
        if (!Uri.TryCreate(_Url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Fail(RET_BAD_ADDRESS, "create web request error " + _Url);
            yield break;
        }

        FileStream? file = null;
        HttpResponseMessage? response = null;
        Stream? body = null;
        var stoppedOnCap = false;
        var status = 0;
        try
        {
            var resume = PartValidator.Read(tagFile);
            try
            {
                var existing = isCont && File.Exists(part) ? new FileInfo(part).Length : 0;
                file = new FileStream(part, existing > 0 ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
                Volatile.Write(ref _CurrentLength, existing);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Fail(RET_OPEN_ERROR, "open out stream error");
                yield break;
            }

            // A resumed answer that does not fit the part (another file, or another range) is dropped
            // and the file asked for again from byte 0: one more round at most.
            for (var round = 0; round < 2 && response == null; round++)
            {
                if (GetCurrentLength() > 0 && resume?.IfRange() == null)
                {
                    // Without an entity tag or date the server cannot say the part is of the same file.
                    DebugLog("the part has no validator, starting again");
                    file = Restart(file, part);
                }
                var ranged = GetCurrentLength() > 0;
                var request = new HttpRequestMessage(HttpMethod.Get, address);
                if (ranged)
                {
                    try
                    {
                        request.Headers.Range = new RangeHeaderValue(GetCurrentLength(), null);
                        if (resume?.IfRange() is { } ifRange) request.Headers.IfRange = ifRange;
                    }
                    catch (Exception e) when (e is FormatException or ArgumentException)
                    {
                        Fail(RET_NO_ANSWER, e.Message);
                        DeletePart(file, part, tagFile);
                        file = null;
                        yield break;
                    }
                }

                // Cancelled when the wait for the headers is given up, so a silent server holds nothing.
                using var headers = new CancellationTokenSource();
                var send = DownloadHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, headers.Token);
                if (frames)
                {
                    _Response = null;
                    _isWaitingResponse = true;
                    Interlocked.Increment(ref _headerWaits);
                    try
                    {
                        for (var waits = 0; waits < ResponseWaits && !send.IsCompleted && _MaxSpeed != 0; waits++)
                        {
                            DebugLog("checking " + _isWaitingResponse + " : " + waits.ToString(CultureInfo.InvariantCulture));
                            yield return Wait.RealSeconds(ResponseWaitSeconds);
                        }
                    }
                    finally
                    {
                        _isWaitingResponse = false;
                        Interlocked.Decrement(ref _headerWaits);
                    }
                    if (!send.IsCompleted && _MaxSpeed == 0)
                    {
                        Abandon(send, headers);
                        Fail(RET_STOPPED, "player stop down load");
                        yield break;
                    }
                    if (!send.IsCompleted || send.IsFaulted || send.IsCanceled)
                    {
                        // Without an answer the part stays for a later try; a late answer is dropped.
                        Abandon(send, headers);
                        if (send.IsFaulted) DebugLog(send.Exception!.GetBaseException().Message);
                        Fail(RET_WAIT_TIMEOUT, "Wait Response Time Out");
                        yield break;
                    }
                    DebugLog("Get Response success");
                }
                else
                {
                    // The wait for the headers is bounded by the read time-out and ends on a stop.
                    var deadline = Environment.TickCount64 + (long)DownloadHttp.ReadTimeout.TotalMilliseconds;
                    while (!((IAsyncResult)send).AsyncWaitHandle.WaitOne(HeaderPollMs))
                    {
                        if (_MaxSpeed == 0)
                        {
                            Abandon(send, headers);
                            Fail(RET_STOPPED, "player stop down load");
                            yield break;
                        }
                        if (Environment.TickCount64 >= deadline)
                        {
                            Abandon(send, headers);
                            Fail(RET_NO_ANSWER, "no answer within " + DownloadHttp.ReadTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                            yield break;
                        }
                    }
                    try
                    {
                        send.Wait();
                    }
                    catch (AggregateException e)
                    {
                        Fail(RET_NO_ANSWER, e.GetBaseException().Message);
                        yield break;
                    }
                }
                var answer = send.Result;
                _Response = answer;
                status = (int)answer.StatusCode;

                if (!answer.IsSuccessStatusCode)
                {
                    Fail(status, answer.ReasonPhrase ?? ("HTTP " + status.ToString(CultureInfo.InvariantCulture)));
                    DebugLog(string.Format(CultureInfo.InvariantCulture, "code = {0} msg = {1}", status, _ErrMsg));
                    answer.Dispose();
                    // A refused range means the part can never be continued: it goes in both modes.
                    if (!frames || status == (int)HttpStatusCode.RequestedRangeNotSatisfiable)
                        DeletePart(file, part, tagFile);
                    else
                        file.Dispose();
                    file = null;
                    yield break;
                }

                var contentRange = answer.Content.Headers.ContentRange;
                if (ranged && contentRange == null)
                {
                    if (frames) DebugLog("server do not support continues download");
                    file = Restart(file, part);
                }
                else if (ranged && !(contentRange!.From == GetCurrentLength() && (resume?.Length is not { } total || contentRange.Length == total)))
                {
                    // The server answers for other bytes than the part holds: start the file afresh.
                    DebugLog("continued download does not fit the part, starting again");
                    answer.Dispose();
                    file = Restart(file, part);
                    continue;
                }
                response = answer;
            }
            if (response == null)
            {
                Fail(RET_NO_ANSWER, "the continued download could not be matched");
                yield break;
            }

            var contentLength = response.Content.Headers.ContentLength;
            var length = contentLength is { } n ? n + GetCurrentLength() : -1;
            Volatile.Write(ref _Length, length);
            if (frames) DebugLog("total count is : " + length.ToString(CultureInfo.InvariantCulture));
            if (GetCurrentLength() == 0) PartValidator.Write(tagFile, response, length);

            try
            {
                body = response.Content.ReadAsStream();
            }
            catch (Exception e) when (e is IOException or HttpRequestException or InvalidOperationException)
            {
                Fail(RET_NO_BODY, "Get Response Stream Error");
                yield break;
            }
            if (!frames) DebugLog(string.Format(CultureInfo.InvariantCulture, "maxSpeed = {0}", _MaxSpeed));

            var buffer = new byte[_ReadBufferSize];
            var windowStart = Environment.TickCount64;
            long windowBytes = 0;
            while (true)
            {
                if (_MaxSpeed == 0)
                {
                    stoppedOnCap = frames;
                    break;
                }
                var elapsed = Math.Abs(Environment.TickCount64 - windowStart);
                if (elapsed > 1000)
                {
                    _Speed = windowBytes * 1000f / elapsed;
                    windowStart = Environment.TickCount64;
                    windowBytes = 0;
                    elapsed = 0;
                }
                var cap = _MaxSpeed;
                if (cap >= 1 && windowBytes > cap)
                {
                    yield return Pause(frames, (int)Math.Max(1000 - elapsed, 100));
                    continue;
                }
                if (buffer.Length != _ReadBufferSize) buffer = new byte[_ReadBufferSize];

                var read = DownloadHttp.ReadWithIdleTimeout(body, buffer);
                if (frames)
                    while (!read.IsCompleted) yield return null;
                int count;
                try
                {
                    count = read.GetAwaiter().GetResult();
                    if (count > 0)
                    {
                        file.Write(buffer, 0, count);
                        var current = Interlocked.Add(ref _CurrentLength, count);
                        windowBytes += count;
                        if (current % 1024 == 0) file.Flush();
                        if (frames) DebugLog("current : " + count.ToString(CultureInfo.InvariantCulture) + " total downloaded : " + current.ToString(CultureInfo.InvariantCulture));
                    }
                    Report();
                }
                catch (Exception e)
                {
                    _RetCode = RET_READ_ERROR;
                    _ErrMsg = e.Message;
                    if (!frames) _Speed = -1;
                    break;
                }
                if (count <= 0) break;
                if (frames) yield return null;
            }
        }
        finally
        {
            body?.Dispose();
            response?.Dispose();
            file?.Dispose();
        }

        try
        {
            Report();
        }
        catch (IOException e)
        {
            _RetCode = RET_READ_ERROR;
            _ErrMsg = e.Message;
        }
        DebugLog("downloaded ended : " + GetCurrentLength().ToString(CultureInfo.InvariantCulture) + " total : " + GetLength().ToString(CultureInfo.InvariantCulture));
        if (stoppedOnCap)
        {
            _RetCode = RET_STOPPED;
            yield break;
        }
        if (GetCurrentLength() == GetLength())
        {
            if (_RetCode == 0) Keep(part, tagFile, target);
            yield break;
        }
        if (_MaxSpeed == 0)
        {
            _RetCode = RET_STOPPED;
            if (!frames) _ErrMsg = "player stop down load";
            yield break;
        }
        _RetCode = status;
        _ErrMsg = "download interrupted";
        DebugLog(string.Format(CultureInfo.InvariantCulture, "status code {0}", status));
    }

    private void Report()
    {
        var length = GetLength();
        try
        {
            _OnProgress?.Invoke(length <= 0 ? 0 : (int)(10000 * GetCurrentLength() / length));
        }
        catch (Exception e)
        {
            // A receiver's failure counts as a failed read.
            throw new IOException("progress receiver failed: " + e.Message, e);
        }
    }

    /// <summary>Moves the finished part to its name once its MD5 is right (when one is expected).</summary>
    private void Keep(string part, string tagFile, string target)
    {
        try
        {
            if (!string.IsNullOrEmpty(ExpectedMd5))
            {
                var md5 = Md5Hex(part);
                if (!string.Equals(md5, ExpectedMd5, StringComparison.OrdinalIgnoreCase))
                {
                    Fail(RET_MD5_MISMATCH, "md5 mismatch: got " + md5 + ", expected " + ExpectedMd5);
                    TryDelete(part);
                    TryDelete(tagFile);
                    return;
                }
            }
            File.Move(part, target, overwrite: true);
            TryDelete(tagFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(RET_OPEN_ERROR, "open out stream error: " + e.Message);
        }
    }

    public static string Md5Hex(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }

    /// <summary>Empties the part and opens it anew (a stream opened for appending cannot be cut).</summary>
    private FileStream Restart(FileStream file, string part)
    {
        file.Dispose();
        Volatile.Write(ref _CurrentLength, 0);
        return new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Gives up a request still waiting for its headers: it is cancelled and a late answer dropped.</summary>
    private static void Abandon(Task<HttpResponseMessage> send, CancellationTokenSource headers)
    {
        headers.Cancel();
        _ = send.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    private static void DeletePart(FileStream? file, string part, string tagFile)
    {
        file?.Dispose();
        TryDelete(part);
        TryDelete(tagFile);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void Fail(int code, string message)
    {
        _RetCode = code;
        _ErrMsg = message;
        DebugLog(message);
    }
}
