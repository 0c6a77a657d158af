using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Tavra;

namespace Client.Audio;

/// <summary>
/// Our voice-chat layer: application info, initialise, message mode, a message key with a time-out,
/// recording to a path, upload, download by file id, playback, speech to text, file parameters and the
/// poll. Requests run off the main thread and never hold a frame; their completions are queued and
/// delivered only from inside <see cref="Poll"/>, on the main thread; a request that outlasts its time-out
/// completes with <see cref="VoiceCode.TIME_OUT"/>. The service is the voice store of the local HTTP server.
/// The desktop has no capture: recording copies the prepared recording (and the text file beside it).
/// </summary>
public sealed class VoiceChatEngine : IDisposable
{
    /// <summary>The message mode: recordings kept as files to send.</summary>
    public const int MessageModeOffline = 1;

    /// <summary>Headers of the application key and the message key: secrets travel outside the address,
    /// which servers and proxies write into their logs.</summary>
    public const string AppKeyHeader = "X-Voice-App-Key";
    public const string MessageKeyHeader = "X-Voice-Key";

    private readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly ConcurrentQueue<Action> completions = new();
    private string appId = "", appKey = "", openId = "";
    private volatile string? messageKey;
    private bool initialised;
    private string? recordingPath;
    private AudioSource? player;
    private string playingPath = "";

    /// <summary>The store's address, ending in "/" ("http://127.0.0.1:PORT/voice/").</summary>
    public string ServiceAddress { get; set; } = "";

    /// <summary>The recording that "recording" copies (a WAV), with its text in the same path plus ".txt";
    /// a file, or an entry of the installed package ("package!assets/...").</summary>
    public string PreparedRecording { get; set; } = "";

    public int MessageMode { get; private set; }

    public event Action<VoiceCode>? OnApplyMessageKeyComplete;
    public event Action<VoiceCode, string, string>? OnUploadFileComplete;
    public event Action<VoiceCode, string, string>? OnDownloadFileComplete;
    public event Action<VoiceCode, string>? OnPlayRecordedFileComplete;
    public event Action<VoiceCode, string, string>? OnSpeechToText;

    public VoiceCode SetAppInfo(string appId, string appKey, string openId)
    {
        this.appId = appId ?? "";
        this.appKey = appKey ?? "";
        this.openId = openId ?? "";
        return VoiceCode.OK;
    }

    public VoiceCode Init()
    {
        if (ServiceAddress.Length == 0 || openId.Length == 0) return VoiceCode.BAD_ARGUMENT;
        initialised = true;
        messageKey = null;
        return VoiceCode.OK;
    }

    public VoiceCode SetMode(int mode)
    {
        if (!initialised) return VoiceCode.NOT_INITIALISED;
        MessageMode = mode;
        return VoiceCode.OK;
    }

    public VoiceCode ApplyMessageKey(int msTimeout)
    {
        if (!initialised) return VoiceCode.NOT_INITIALISED;
        string url = ServiceAddress + "key?app_id=" + Uri.EscapeDataString(appId);
        string key = appKey;
        Request(msTimeout, async token =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            request.Headers.Add(AppKeyHeader, key);
            using var reply = await http.SendAsync(request, token);
            if (reply.StatusCode == HttpStatusCode.Forbidden) return VoiceCode.REFUSED;
            reply.EnsureSuccessStatusCode();
            messageKey = (await reply.Content.ReadAsStringAsync(token)).Trim();
            return VoiceCode.MESSAGE_KEY_GRANTED;
        }, code => OnApplyMessageKeyComplete?.Invoke(code));
        return VoiceCode.OK;
    }

    public VoiceCode StartRecording(string path)
    {
        if (!initialised) return VoiceCode.NOT_INITIALISED;
        if (string.IsNullOrEmpty(path)) return VoiceCode.BAD_ARGUMENT;
        recordingPath = path;
        return VoiceCode.OK;
    }

    /// <summary>Ends the recording: the prepared recording and its text are copied to the path given at the start.</summary>
    public VoiceCode StopRecording()
    {
        if (recordingPath is not { } path) return VoiceCode.BAD_ARGUMENT;
        recordingPath = null;
        if (ReadPrepared(PreparedRecording) is not { } recording) return VoiceCode.FILE_MISSING;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, recording);
            if (ReadPrepared(PreparedRecording + ".txt") is { } text) File.WriteAllBytes(path + ".txt", text);
            else File.Delete(path + ".txt");
            return VoiceCode.OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return VoiceCode.FILE_MISSING;
        }
    }

    public VoiceCode UploadRecordedFile(string path, int msTimeout)
    {
        if (messageKey is not { } key) return initialised ? VoiceCode.NO_MESSAGE_KEY : VoiceCode.NOT_INITIALISED;
        string fileId = "";
        Request(msTimeout, async token =>
        {
            if (!File.Exists(path)) return VoiceCode.FILE_MISSING;
            var bytes = await File.ReadAllBytesAsync(path, token);
            string text = File.Exists(path + ".txt") ? await File.ReadAllTextAsync(path + ".txt", token) : "";
            using var request = Keyed(HttpMethod.Post, ServiceAddress + "upload?text=" + Uri.EscapeDataString(text.Trim()), key);
            request.Content = new ByteArrayContent(bytes);
            using var reply = await http.SendAsync(request, token);
            if (reply.StatusCode == HttpStatusCode.RequestEntityTooLarge) return VoiceCode.TOO_LARGE;
            if (reply.StatusCode == HttpStatusCode.Forbidden) return VoiceCode.NO_MESSAGE_KEY;
            reply.EnsureSuccessStatusCode();
            fileId = (await reply.Content.ReadAsStringAsync(token)).Trim();
            return VoiceCode.OK;
        }, code => OnUploadFileComplete?.Invoke(code, path, fileId));
        return VoiceCode.OK;
    }

    public VoiceCode DownloadRecordedFile(string fileId, string path, int msTimeout)
    {
        if (messageKey is not { } key) return initialised ? VoiceCode.NO_MESSAGE_KEY : VoiceCode.NOT_INITIALISED;
        Request(msTimeout, async token =>
        {
            using var request = Keyed(HttpMethod.Get, ServiceAddress + "file/" + Uri.EscapeDataString(fileId), key);
            using var reply = await http.SendAsync(request, token);
            if (reply.StatusCode == HttpStatusCode.NotFound) return VoiceCode.NOT_FOUND;
            if (reply.StatusCode == HttpStatusCode.Forbidden) return VoiceCode.NO_MESSAGE_KEY;
            reply.EnsureSuccessStatusCode();
            var bytes = await reply.Content.ReadAsByteArrayAsync(token);
            // Written whole, then moved into place.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            await File.WriteAllBytesAsync(path + ".part", bytes, token);
            File.Move(path + ".part", path, overwrite: true);
            return VoiceCode.OK;
        }, code => OnDownloadFileComplete?.Invoke(code, path, fileId));
        return VoiceCode.OK;
    }

    public VoiceCode SpeechToText(string fileId, int language, int msTimeout)
    {
        if (messageKey is not { } key) return initialised ? VoiceCode.NO_MESSAGE_KEY : VoiceCode.NOT_INITIALISED;
        string text = "";
        Request(msTimeout, async token =>
        {
            using var request = Keyed(HttpMethod.Get, ServiceAddress + "text/" + Uri.EscapeDataString(fileId) + "?lang=" +
                language.ToString(CultureInfo.InvariantCulture), key);
            using var reply = await http.SendAsync(request, token);
            if (reply.StatusCode == HttpStatusCode.NotFound) return VoiceCode.NOT_FOUND;
            if (reply.StatusCode == HttpStatusCode.Forbidden) return VoiceCode.NO_MESSAGE_KEY;
            reply.EnsureSuccessStatusCode();
            text = await reply.Content.ReadAsStringAsync(token);
            return VoiceCode.OK;
        }, code => OnSpeechToText?.Invoke(code, fileId, text));
        return VoiceCode.OK;
    }

    /// <summary>Plays a WAV through the audio layer; the completion comes once it has played, in engine time.</summary>
    public VoiceCode PlayRecordedFile(string path)
    {
        if (!initialised) return VoiceCode.NOT_INITIALISED;
        if (!File.Exists(path)) return VoiceCode.FILE_MISSING;
        AudioClip clip;
        try
        {
            clip = AudioClip.FromBytes(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return VoiceCode.BAD_ARGUMENT;
        }
        StopPlayFile();
        if (!player.IsAlive())
        {
            var holder = new SceneObject("VoicePlayer");
            holder.KeepAcrossSceneLoads();
            player = holder.Add<AudioSource>();
            player.PlayOnAwake = false;
        }
        player!.Clip = clip;
        player.Play();
        playingPath = path;
        return VoiceCode.OK;
    }

    public VoiceCode StopPlayFile()
    {
        if (player.IsAlive()) player!.Stop();
        playingPath = "";
        return VoiceCode.OK;
    }

    /// <summary>The file's size, and its seconds from its WAV header (0 for a file that is no WAV).</summary>
    public VoiceCode GetFileParam(string path, out int size, out float seconds)
    {
        size = 0;
        seconds = 0;
        if (!File.Exists(path)) return VoiceCode.FILE_MISSING;
        var bytes = File.ReadAllBytes(path);
        size = bytes.Length;
        try
        {
            seconds = (float)WavReader.ReadInfo(bytes).Seconds;
        }
        catch (InvalidDataException)
        {
            seconds = 0;
        }
        return VoiceCode.OK;
    }

    /// <summary>Delivers the completions that came in, and the end of a playback; main thread, each frame.</summary>
    public void Poll()
    {
        while (completions.TryDequeue(out var completion)) completion();
        if (playingPath.Length > 0 && player.IsAlive() && !player!.IsPlaying)
        {
            string path = playingPath;
            playingPath = "";
            OnPlayRecordedFileComplete?.Invoke(VoiceCode.OK, path);
        }
    }

    private static HttpRequestMessage Keyed(HttpMethod method, string url, string key)
    {
        var request = new HttpRequestMessage(method, url);
        request.Headers.Add(MessageKeyHeader, key);
        return request;
    }

    // The prepared recording (or its text) from a file or from the installed package; null when missing.
    private static byte[]? ReadPrepared(string path)
    {
        if (path.Length == 0) return null;
        try
        {
            if (File.Exists(path)) return File.ReadAllBytes(path);
            return path.Contains('!') && PackageReader.Exists(path) ? PackageReader.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    // Runs a request on the thread pool with its time-out; its completion waits in the queue for the poll.
    private void Request(int msTimeout, Func<CancellationToken, Task<VoiceCode>> work, Action<VoiceCode> complete)
    {
        _ = Task.Run(async () =>
        {
            VoiceCode code;
            using var timeout = new CancellationTokenSource(Math.Max(1, msTimeout));
            try
            {
                code = await work(timeout.Token);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested)
            {
                code = VoiceCode.TIME_OUT;
            }
            catch (Exception)
            {
                // Everything is caught at the worker's boundary: the caller hears of it as a code.
                code = VoiceCode.NET_ERROR;
            }
            completions.Enqueue(() => complete(code));
        });
    }

    /// <summary>Ends the layer: its player (kept across scene loads while it lives) goes with it.</summary>
    public void Dispose()
    {
        StopPlayFile();
        if (player.IsAlive()) player!.Owner.Destroy();
        player = null;
        http.Dispose();
    }
}
