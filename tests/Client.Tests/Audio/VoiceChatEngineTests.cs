/*
 * Drives the voice engine through a loopback voice store and checks every result as a line of
 * text. InitializeAsync starts the server, writes a prepared WAV with its text beside it, and
 * hooks each engine completion so that it appends to one shared event list. A test issues a
 * request, then calls Next, which steps virtual frames and polls the engine until that list grows.
 * Requests to the store need SetAppInfo, Init and a granted message key, in that order.
 */
using Client.Audio;
using Client.Tests.Core;
using Servers;
using Tavra;

namespace Client.Tests.Audio;

/// <summary>The voice-chat layer against the voice store on loopback, with frames stepped on the virtual clock.</summary>
public sealed class VoiceChatEngineTests : IAsyncLifetime
{
    private readonly CoreFixture core = new(withPackage: false);
    private readonly HttpServer server = new(0, null);
    private readonly VoiceChatEngine engine = new();
    private readonly List<string> events = [];
    private string folder = "";

    public async Task InitializeAsync()
    {
        server.Voice.AppId = "app";
        server.Voice.AppKey = "secret";
        await server.StartAsync();
        folder = Path.Combine(core.Root, "voice");
        Directory.CreateDirectory(folder);
        engine.ServiceAddress = server.Address + "voice/";
        engine.PreparedRecording = Path.Combine(folder, "prepared.wav");
        // 16,000 samples at 16,000 per second make a clip of exactly one second; the 1f from
        // GetFileParam and the playback window in the first test both rest on that length.
        File.WriteAllBytes(engine.PreparedRecording, Tavra.Tests.Audio.TestWav.Make(Tavra.Tests.Audio.TestWav.Level(16_000, 0.5f), 1, 16_000));
        // The line break at the end is part of the case: the recognised text is expected back
        // without it.
        File.WriteAllText(engine.PreparedRecording + ".txt", "hello from the recording\n");
        engine.OnApplyMessageKeyComplete += code => events.Add("key " + code);
        engine.OnUploadFileComplete += (code, path, id) => events.Add("upload " + code + " " + Path.GetFileName(path) + " " + id);
        engine.OnDownloadFileComplete += (code, path, id) => events.Add("download " + code + " " + Path.GetFileName(path));
        engine.OnPlayRecordedFileComplete += (code, path) => events.Add("played " + code + " " + Path.GetFileName(path));
        engine.OnSpeechToText += (code, id, text) => events.Add("text " + code + " " + text);
    }

    public async Task DisposeAsync()
    {
        engine.Dispose();
        await server.DisposeAsync();
        core.Dispose();
    }

    // Frames until an event arrives; completions come only from inside the poll.
    private string Next(int limit = 3000)
    {
        // Only events that arrive after this point count, so a completion already in the list
        // makes Next wait for another one. Call it straight after the request.
        int seen = events.Count;
        for (int i = 0; i < limit && events.Count == seen; i++)
        {
            core.Clock.Advance(0.02);
            FrameDriver.Step();
            engine.Poll();
            // The clock is virtual but the loopback request takes real time, so an empty frame
            // gives the network a moment. Without the sleep, 3000 frames could run out before a
            // reply arrives.
            if (events.Count == seen) Thread.Sleep(1);
        }
        Assert.True(events.Count > seen, "no completion came");
        return events[^1];
    }

    [Fact]
    public void The_whole_exchange_runs_with_each_completion_from_inside_the_poll()
    {
        // Calls made too early answer at once through their return code and add no event; the
        // empty list checked further down covers these as well.
        Assert.Equal(VoiceCode.NOT_INITIALISED, engine.UploadRecordedFile("x", 1000));
        Assert.Equal(VoiceCode.NOT_INITIALISED, engine.ApplyMessageKey(1000));
        engine.SetAppInfo("app", "secret", "player-1");
        Assert.Equal(VoiceCode.OK, engine.Init());
        // Init alone is not enough for an upload: the engine also wants the message key and names
        // that as a different code.
        Assert.Equal(VoiceCode.NO_MESSAGE_KEY, engine.UploadRecordedFile("x", 1000));
        engine.ApplyMessageKey(5000);
        // Real time passes here with no poll, long enough for a local reply to come in. The list
        // must still be empty, which shows that the reply is held until Poll runs.
        Thread.Sleep(200);
        Assert.Empty(events);
        Assert.Equal("key MESSAGE_KEY_GRANTED", Next());

        string recording = Path.Combine(folder, "record", "recording.dat");
        engine.StartRecording(recording);
        Assert.Equal(VoiceCode.OK, engine.StopRecording());
        Assert.Equal(VoiceCode.OK, engine.GetFileParam(recording, out int size, out float seconds));
        // The recording has the size and length of the prepared file, which takes the place of a
        // microphone.
        Assert.Equal((File.ReadAllBytes(engine.PreparedRecording).Length, 1f), (size, seconds));
        engine.UploadRecordedFile(recording, 5000);
        // The event reads "upload OK recording.dat" and then the id, so splitting at spaces gives
        // the code at 1, the name at 2 and the id at 3.
        var upload = Next().Split(' ');
        Assert.Equal(("OK", "recording.dat"), (upload[1], upload[2]));
        string id = upload[3];
        Assert.Matches("^[0-9a-f]{32}$", id);

        string downloaded = Path.Combine(folder, "download", "recording.dat");
        engine.DownloadRecordedFile(id, downloaded, 5000);
        Assert.Equal("download OK recording.dat", Next());
        Assert.Equal(File.ReadAllBytes(recording), File.ReadAllBytes(downloaded));
        engine.SpeechToText(id, 1, 5000);
        Assert.Equal("text OK hello from the recording", Next());
        // This id has the right form but was not given out by the store, so the answer is
        // NOT_FOUND and not a refusal of the id itself.
        engine.DownloadRecordedFile("0123456789abcdef0123456789abcdef", downloaded + "2", 5000);
        Assert.Equal("download NOT_FOUND recording.dat2", Next());

        // The completion of a playback comes once the one-second clip has played, in engine time.
        Assert.Equal(VoiceCode.OK, engine.PlayRecordedFile(downloaded));
        double start = Time.UnscaledSinceStart;
        Assert.Equal("played OK recording.dat", Next());
        // At 0.02 s a frame the clip takes 50 frames; the range allows one frame less and five
        // more.
        Assert.InRange(Time.UnscaledSinceStart - start, 0.98, 1.1);
        Assert.Equal(VoiceCode.FILE_MISSING, engine.GetFileParam(Path.Combine(folder, "none"), out size, out seconds));
        Assert.Equal((0, 0f), (size, seconds));

        // The player is kept across scene loads while the layer lives, and goes with it.
        Assert.NotNull(SceneObject.FindByName("VoicePlayer", includeInactive: true));
        // The player object is gone only after the next frame step. DisposeAsync disposes the
        // engine again afterwards, so Dispose must bear a second call.
        engine.Dispose();
        FrameDriver.Step();
        Assert.Null(SceneObject.FindByName("VoicePlayer", includeInactive: true));
    }

    [Fact]
    public void A_wrong_application_key_is_refused_and_a_stalled_store_gives_time_outs()
    {
        engine.SetAppInfo("app", "wrong", "player-1");
        engine.Init();
        engine.ApplyMessageKey(5000);
        Assert.Equal("key REFUSED", Next());
        // New credentials are followed by another Init before the key is asked for again; the same
        // engine then recovers from the refusal.
        engine.SetAppInfo("app", "secret", "player-1");
        engine.Init();
        engine.ApplyMessageKey(5000);
        Assert.Equal("key MESSAGE_KEY_GRANTED", Next());
        // A stall of 3 s is far beyond the 200 ms the calls below allow, so the time-out must win.
        server.Voice.Stall = TimeSpan.FromSeconds(3);
        engine.SpeechToText("0123456789abcdef0123456789abcdef", 1, 200);
        // The space at the end belongs to the expected line: the handler joins code and text with
        // it, and a timed-out call has no text.
        Assert.Equal("text TIME_OUT ", Next());
        engine.ApplyMessageKey(200);
        Assert.Equal("key TIME_OUT", Next());
    }
}
