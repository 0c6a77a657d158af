using System.Diagnostics;
using Client.Audio;
using Servers;

namespace Audio.Bench;

/// <summary>
/// The voice-chat layer's transfers against the voice store on loopback: each exchange uploads a 1 MB
/// recording and downloads it back into a file, through <see cref="VoiceChatEngine"/> (completions taken
/// from its poll, which the waiting thread calls in a loop) and through a plain <see cref="HttpClient"/>
/// doing the same requests (the same file read, headers, body, and the download written to a ".part" file
/// moved into place), awaited. Also the managed bytes a poll allocates, idle and with a transfer in flight.
/// </summary>
public sealed class VoiceWork : IAsyncDisposable
{
    public const int Exchanges = 4;
    public const int RecordingBytes = VoiceStore.MaxBytes;
    public const int Polls = 100_000;
    private const string AppId = "2048117302", AppKey = "bench-key";

    private readonly HttpServer server = new(0, null);
    private readonly HttpClient http = new();
    private readonly VoiceChatEngine engine = new();
    private readonly string folder = Directory.CreateTempSubdirectory("voice-bench-").FullName;
    private string recording = "", address = "", messageKey = "";
    private VoiceCode last;
    private string lastId = "";
    private int completions;

    public static async Task<VoiceWork> StartAsync()
    {
        var work = new VoiceWork();
        await work.Begin();
        return work;
    }

    private async Task Begin()
    {
        server.Voice.AppId = AppId;
        server.Voice.AppKey = AppKey;
        await server.StartAsync();
        address = server.Address + "voice/";
        recording = Path.Combine(folder, "recording.dat");
        var bytes = new byte[RecordingBytes];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(recording, bytes);
        File.WriteAllText(recording + ".txt", "bench");
        engine.ServiceAddress = address;
        engine.SetAppInfo(AppId, AppKey, "bench");
        engine.Init();
        engine.OnApplyMessageKeyComplete += code => { last = code; completions++; };
        engine.OnUploadFileComplete += (code, _, id) => { last = code; lastId = id; completions++; };
        engine.OnDownloadFileComplete += (code, _, _) => { last = code; completions++; };
        engine.ApplyMessageKey(10_000);
        Wait();
        if (last != VoiceCode.MESSAGE_KEY_GRANTED) throw new InvalidOperationException("no message key: " + last);
        using var request = new HttpRequestMessage(HttpMethod.Post, address + "key?app_id=" + AppId);
        request.Headers.Add(VoiceChatEngine.AppKeyHeader, AppKey);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        messageKey = (await reply.Content.ReadAsStringAsync()).Trim();
    }

    // Polls until the next completion, as a frame loop would, without a frame's wait.
    private void Wait()
    {
        int seen = completions;
        var limit = Stopwatch.StartNew();
        while (completions == seen)
        {
            engine.Poll();
            if (completions == seen) Thread.Yield();
            if (limit.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("no completion");
        }
        if (last != VoiceCode.OK && last != VoiceCode.MESSAGE_KEY_GRANTED) throw new InvalidOperationException("a transfer failed: " + last);
    }

    public void Layer()
    {
        for (int i = 0; i < Exchanges; i++)
        {
            engine.UploadRecordedFile(recording, 30_000);
            Wait();
            engine.DownloadRecordedFile(lastId, Path.Combine(folder, "layer.dat"), 30_000);
            Wait();
        }
    }

    public void Plain() => PlainAsync().GetAwaiter().GetResult();

    private async Task PlainAsync()
    {
        for (int i = 0; i < Exchanges; i++)
        {
            var bytes = await File.ReadAllBytesAsync(recording);
            string text = File.Exists(recording + ".txt") ? await File.ReadAllTextAsync(recording + ".txt") : "";
            using var up = new HttpRequestMessage(HttpMethod.Post, address + "upload?text=" + Uri.EscapeDataString(text.Trim()));
            up.Headers.Add(VoiceChatEngine.MessageKeyHeader, messageKey);
            up.Content = new ByteArrayContent(bytes);
            using var upReply = await http.SendAsync(up);
            upReply.EnsureSuccessStatusCode();
            string id = (await upReply.Content.ReadAsStringAsync()).Trim();
            using var down = new HttpRequestMessage(HttpMethod.Get, address + "file/" + Uri.EscapeDataString(id));
            down.Headers.Add(VoiceChatEngine.MessageKeyHeader, messageKey);
            using var downReply = await http.SendAsync(down);
            downReply.EnsureSuccessStatusCode();
            var back = await downReply.Content.ReadAsByteArrayAsync();
            string target = Path.Combine(folder, "plain.dat");
            Directory.CreateDirectory(folder);
            await File.WriteAllBytesAsync(target + ".part", back);
            File.Move(target + ".part", target, overwrite: true);
        }
    }

    /// <summary>Managed bytes a poll allocates on the polling thread: idle, and while an upload is held
    /// in flight by the store.</summary>
    public (double Idle, double InFlight) PollBytes()
    {
        for (int i = 0; i < 1000; i++) engine.Poll();
        double idle = Measure();
        server.Voice.Stall = TimeSpan.FromSeconds(3);
        int seen = completions;
        engine.UploadRecordedFile(recording, 30_000);
        Thread.Sleep(200);
        double inFlight = Measure();
        bool stillInFlight = completions == seen;
        server.Voice.Stall = TimeSpan.Zero;
        if (!stillInFlight) throw new InvalidOperationException("the upload was not in flight while measured");
        Wait();
        return (idle, inFlight);
    }

    private double Measure()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Polls; i++) engine.Poll();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Polls;
    }

    public async ValueTask DisposeAsync()
    {
        engine.Dispose();
        http.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
