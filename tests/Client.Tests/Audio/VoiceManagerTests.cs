/*
 * Drives the voice manager mostly from a Lua main script, against a voice store on loopback. Setup
 * speaks a real recording, adds it and the application's keys to the test package, points the
 * settings at the store and starts a main state whose dispatcher writes each voice event as text
 * into a Lua table. Tests call the manager through Lua, or directly for the path cases, and then
 * use Next to wait for one event or Frames to show that none comes. The guarded calls need OpenID,
 * init and a granted key first, which Granted provides. The manager is a singleton, so teardown
 * has to destroy it.
 */
using System.IO.Compression;
using Client.Audio;
using Client.Core;
using Client.Script;
using Client.Tests.Script;
using Servers;
using Tavra;

namespace Client.Tests.Audio;

/// <summary>The voice manager driven by a main script, against the voice store on loopback, with frames
/// stepped on the virtual clock: the exchange of one message, the key guard, the folders and the paths.</summary>
public sealed class VoiceManagerTests : IAsyncLifetime
{
    /// <summary>
    /// The same pair goes to the store and into the package's build settings; the key is granted
    /// only while the two sides agree.
    /// </summary>
    private const string AppId = "2048117302";
    private const string AppKey = "7cce71263a7ca9258ba1d6e3a15d4d6d";
    private const string Spoken = "the prepared message";

    // Every voice event, as text: the key's code with the flag the handler saw, else the data's fields.
    private const string Script = """
        events = {}
        function Execute_eventDispatch(event, param, eventType)
          if event == "VOICE_APPLY_MESSAGE_KEY_RESULT" then
            events[#events + 1] = event .. " " .. param .. " " .. tostring(CVoiceManager.getInstance().HaveMessageKey)
          elseif string.sub(event, 1, 6) == "VOICE_" then
            last = param
            events[#events + 1] = event .. " " .. tostring(param.code) .. " " .. tostring(param.filepath) .. " " ..
              tostring(param.fileid) .. " " .. tostring(param.result) .. " " .. param.size .. " " .. string.format("%.2f", param.seconds)
          end
        end
        """;

    private readonly ScriptHostFixture host = new();
    private readonly HttpServer server = new(0, null);
    private readonly TestMainWork work = new();
    private CLuaMain main = null!;
    private string cache = "";
    private byte[] recording = [];
    private double seconds;

    // The recording as a player would send it: spoken by espeak-ng (16-bit mono WAV).
    private byte[] Speak(string text)
    {
        // The espeak-ng program must be installed where the system can find it, or every test of
        // the class fails in its setup.
        string path = Path.Combine(host.Core.Root, "spoken.wav");
        using var speak = System.Diagnostics.Process.Start("espeak-ng", ["-w", path, text]);
        speak.WaitForExit();
        Assert.True(speak.ExitCode == 0 && File.Exists(path), "espeak-ng did not speak the recording");
        return File.ReadAllBytes(path);
    }

    public async Task InitializeAsync()
    {
        recording = Speak(Spoken);
        // The length is measured from the spoken file, since the synthesiser decides it; the tests
        // compare with this value and not with a fixed number.
        seconds = WavReader.ReadInfo(recording).Seconds;
        server.Voice.AppId = AppId;
        server.Voice.AppKey = AppKey;
        await server.StartAsync();
        // The package gains the voice build settings and the prepared recording with its text.
        using (var zip = ZipFile.Open(host.Core.PackageFile, ZipArchiveMode.Update))
        {
            var settings = zip.GetEntry(CSecure.BuildSettingsEntry)!;
            string text;
            // The reader must be closed before the entry is deleted, because an archive in update
            // mode refuses to delete an entry that is still open.
            using (var reader = new StreamReader(settings.Open())) text = reader.ReadToEnd();
            // CreateEntry does not replace an entry of the same name, so the old one is removed
            // before the longer text is written.
            settings.Delete();
            Write(zip, CSecure.BuildSettingsEntry, System.Text.Encoding.UTF8.GetBytes(text + "VOICE_APP_ID=" + AppId + "\nVOICE_APP_KEY=" + AppKey + "\n"));
            Write(zip, "assets/voice/message.wav", recording);
            Write(zip, "assets/voice/message.wav.txt", System.Text.Encoding.UTF8.GetBytes(Spoken + "\n"));
        }
        // The package has changed on disk, so the settings are loaded afresh before the manager
        // asks for the application's id and key.
        CSecure.Reload();
        GlobalPath.Settings.setString(CVoiceManager.SettingsSection, CVoiceManager.ServiceSetting, server.Address + "voice/");
        GlobalPath.Settings.setString(CVoiceManager.SettingsSection, CVoiceManager.RecordingSetting, "voice/message.wav");
        cache = GlobalPath.PATH_VOICE_CACHE;
        ScriptServices.MainWork = work;
        var holder = new SceneObject("CMainwork");
        holder.KeepAcrossSceneLoads();
        main = holder.Add<CLuaMain>();
        main.InitData();
        work.MainLua = main;
        // Starting the script defines the events table and the dispatch function, so Lua and
        // EventCount work only from here on.
        main.StartLuaMain(Script, "VoiceTest");
    }

    public async Task DisposeAsync()
    {
        // The script state goes first, then the manager's scene object, and the frame step lets
        // that destruction take effect. Only then are settings, server and host taken away, so the
        // next test meets a fresh manager.
        main.Release();
        CVoiceManager.getInstance().Owner.Destroy();
        FrameDriver.Step();
        GlobalPath.ResetSettings();
        CSecure.Reload();
        await server.DisposeAsync();
        host.Dispose();
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    /// <summary>
    /// The second argument is the number of return values wanted; with the default of 0 a script
    /// runs for its effects alone.
    /// </summary>
    private object?[] Lua(string code, int results = 0) => main.GetLuaState()!.DoString(code, "voice", results);

    /// <summary>
    /// Each read runs a small script in the main state. Script numbers come back as doubles, hence
    /// the conversion.
    /// </summary>
    private int EventCount => Convert.ToInt32(Lua("return #events", 1)[0]);

    // Frames until the next event arrives; completions come only from inside the poll.
    private string Next(int limit = 3000)
    {
        // Counting starts at the call, so an event that came earlier is not returned. No separate
        // poll is needed here: stepping the frame is enough for the manager to deliver its
        // completions.
        int seen = EventCount;
        for (int i = 0; i < limit && EventCount == seen; i++)
        {
            host.Core.Clock.Advance(0.02);
            FrameDriver.Step();
            if (EventCount == seen) Thread.Sleep(1);
        }
        Assert.True(EventCount > seen, "no voice event came");
        return (string)Lua("return events[#events]", 1)[0]!;
    }

    /// <summary>
    /// Runs a fixed stretch for checks that nothing more arrives: 20 frames are 0.4 s of engine
    /// time and at least 40 ms of real time, in which a stray reply could come in.
    /// </summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Core.Clock.Advance(0.02);
            FrameDriver.Step();
            Thread.Sleep(2);
        }
    }

    private void Granted()
    {
        Lua("local m = CVoiceManager.getInstance(); m.OpenID = 'player-1'; m:init(); m:ApplyMessageKey(5000)");
        // The "false" is the flag as the handler saw it: HaveMessageKey turns true only after the
        // event has been dispatched. Each call of Granted adds this one event to the count.
        Assert.Equal("VOICE_APPLY_MESSAGE_KEY_RESULT MESSAGE_KEY_GRANTED false", Next());
    }

    [Fact]
    public void One_message_goes_up_comes_back_down_plays_and_gives_its_text()
    {
        Granted();
        Assert.Equal(true, Lua("return CVoiceManager.getInstance().HaveMessageKey", 1)[0]);
        // Start gets nil and upload gets an empty name; both fall back to "recording.dat" in the
        // record folder, so they meet at the same file.
        Lua("local m = CVoiceManager.getInstance(); m:StartOfflineMessage(nil); m:StopOfflineMessage(); m:UploadReccordFile('', 5000)");
        string record = cache + "record/recording.dat";
        var upload = Next().Split(' ');
        // The event splits at spaces into name, code, path, id, result, size and seconds, which
        // works only while the cache path has no space in it.
        Assert.Equal(["VOICE_UPLOAD_RECCORD_RESULT", "OK", record], upload[..3]);
        string id = upload[3];
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(recording, File.ReadAllBytes(record));
        // An upload carries no text, so the result is nil. Size and seconds are those of the
        // recording, formatted without regard to the machine's culture to match Lua's output.
        Assert.Equal(["nil", recording.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)], upload[4..]);

        // No name: the download is stored under the record file's name in the download folder.
        Lua($"CVoiceManager.getInstance():DownLoadRecordFile('{id}', nil, 5000)");
        string downloaded = cache + "download/recording.dat";
        Assert.StartsWith("VOICE_DOWNLOAD_RECCORD_RESULT OK " + downloaded + " " + id + " nil ", Next());
        Assert.Equal(File.ReadAllBytes(record), File.ReadAllBytes(downloaded));

        // The path comes from the data of the latest event, here the download, just as a script
        // would hand it on.
        Lua("CVoiceManager.getInstance():PlayDownLoadRecord(last.filepath)");
        double start = Time.UnscaledSinceStart;
        // A playback reports only its code and path; id and text stay nil and the numbers stay
        // zero.
        Assert.Equal("VOICE_PLAY_RECCORD_RESULT OK " + downloaded + " nil nil 0 0.00", Next());
        // Playing takes the clip's own length in engine time, with one frame of slack below and
        // five above.
        Assert.InRange(Time.UnscaledSinceStart - start, seconds - 0.02, seconds + 0.1);

        Lua($"CVoiceManager.getInstance():SpeechToText('{id}', 3, 5000)");
        Assert.Equal("VOICE_SPEECH_TO_TEXT_RESULT OK nil " + id + " " + Spoken + " 0 0.00", Next());

        // This call answers directly and raises no event, so its data has no code. A missing file
        // gives zeros and not an error.
        var param = Lua("local d = CVoiceManager.getInstance():GetVoiceParam('" + downloaded + "'); return d.size, d.seconds, d.code", 3);
        Assert.Equal((double)recording.Length, param[0]);
        Assert.Equal(seconds, (double)param[1]!, 3);
        Assert.Null(param[2]);
        var missing = Lua("local d = CVoiceManager.getInstance():GetVoiceParam('" + cache + "none.dat'); return d.size, d.seconds", 2);
        Assert.Equal(new object?[] { 0.0, 0.0 }, missing);
    }

    [Fact]
    public void Without_the_key_the_guarded_calls_are_refused_and_before_init_nothing_happens()
    {
        // Before init: no layer, no event, no folder.
        Lua("local m = CVoiceManager.getInstance(); m:ApplyMessageKey(1000); m:StopOfflineMessage(); m:StopPlayRecord()");
        // A call before init must not create the engine as a side effect.
        Assert.Null(Lua("return CVoiceManager.getInstance().voiceengine", 1)[0]);
        Lua("CVoiceManager.getInstance():init()");
        // An init without an OpenID only logs an error; the absent record folder shows that it
        // stopped before preparing anything.
        Assert.Contains("Error: " + CVoiceManager.NoOpenIdError, host.LogLines());
        Assert.False(Directory.Exists(cache + "record"));

        Lua("local m = CVoiceManager.getInstance(); m.OpenID = 'player-1'; m:init()");
        DebugConsole.msg_error = "";
        // Counted first because only the growth matters: the five calls below must add exactly one
        // line each.
        int before = host.LogLines().Count(l => l == "Error: " + CVoiceManager.NoKeyError);
        Lua("""
            local m = CVoiceManager.getInstance()
            m:StartOfflineMessage('a.dat'); m:UploadReccordFile('a.dat', 1000); m:DownLoadRecordFile('0123456789abcdef0123456789abcdef', 'a.dat', 1000)
            m:PlayDownLoadRecord(m.downloadPath .. 'a.dat'); m:SpeechToText('0123456789abcdef0123456789abcdef', 1, 1000)
            """);
        Frames(20);
        Assert.Equal(5, host.LogLines().Count(l => l == "Error: " + CVoiceManager.NoKeyError) - before);
        Assert.Equal(0, EventCount);
        // The folders may exist after init, but no guarded call may have left a file in them.
        Assert.Empty(Directory.GetFiles(cache, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_wrong_application_key_is_refused_and_a_stalled_store_times_out()
    {
        // The store's key is changed and the client's left alone, which gives the mismatch without
        // touching the package again.
        server.Voice.AppKey = "00000000000000000000000000000000";
        Lua("local m = CVoiceManager.getInstance(); m.OpenID = 'player-1'; m:init(); m:ApplyMessageKey(5000)");
        Assert.Equal("VOICE_APPLY_MESSAGE_KEY_RESULT REFUSED false", Next());
        Assert.Equal(false, Lua("return CVoiceManager.getInstance().HaveMessageKey", 1)[0]);
        server.Voice.AppKey = AppKey;
        // With the store's key restored, Granted runs init again on the same manager, so a refusal
        // is not final.
        Granted();
        server.Voice.Stall = TimeSpan.FromSeconds(3);
        Lua("local m = CVoiceManager.getInstance(); m:StartOfflineMessage('s.dat'); m:StopOfflineMessage(); m:UploadReccordFile('s.dat', 200)");
        // The two spaces before "nil" enclose an empty file id: a failed upload reports an empty
        // string there, not nil.
        Assert.StartsWith("VOICE_UPLOAD_RECCORD_RESULT TIME_OUT " + cache + "record/s.dat  nil ", Next());
        Lua("CVoiceManager.getInstance():SpeechToText('0123456789abcdef0123456789abcdef', 1, 200)");
        Assert.StartsWith("VOICE_SPEECH_TO_TEXT_RESULT TIME_OUT", Next());
    }

    [Fact]
    public void A_second_init_empties_both_folders_clears_the_key_and_each_completion_still_comes_once()
    {
        Granted();
        File.WriteAllText(cache + "record/old.dat", "old");
        // A nested file and a file in the cache's root mark the limits of the emptying: init
        // removes files at any depth in the two folders, keeps the subfolders, and leaves the root
        // alone.
        Directory.CreateDirectory(cache + "download/deep");
        File.WriteAllText(cache + "download/deep/old.dat", "old");
        File.WriteAllText(cache + "kept.dat", "kept");
        Lua("CVoiceManager.getInstance():init()");
        Assert.Empty(Directory.GetFiles(cache + "record", "*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(cache + "download", "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(cache + "download/deep"));
        Assert.True(File.Exists(cache + "kept.dat"));
        Assert.Equal(false, Lua("return CVoiceManager.getInstance().HaveMessageKey", 1)[0]);

        Lua("CVoiceManager.getInstance():ApplyMessageKey(5000)");
        // "false" is seen again because the second init dropped the earlier grant; a key left over
        // from before would show as true.
        Assert.Equal("VOICE_APPLY_MESSAGE_KEY_RESULT MESSAGE_KEY_GRANTED false", Next());
        Lua("local m = CVoiceManager.getInstance(); m:StartOfflineMessage(nil); m:StopOfflineMessage(); m:UploadReccordFile(nil, 5000)");
        Next();
        // The extra frames give a doubled completion time to arrive before the count.
        Frames(30);
        // Two grants and one upload make 3. If the second init hooked the handlers again without
        // releasing the first ones, the later events would come twice and raise this number.
        Assert.Equal(3, EventCount);
        Assert.Equal(1, Convert.ToInt32(Lua("local n = 0; for _, e in ipairs(events) do if e:find('UPLOAD') then n = n + 1 end end; return n", 1)[0]));
    }

    /// <summary>
    /// The marker {outside} is replaced by a folder known only at run time, which gives a rooted
    /// path; the other tails climb out of the cache by "..".
    /// </summary>
    public static TheoryData<string> Refused() => new() { "../x", "{outside}/x", "a/../../x", "record/../../x" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Paths_outside_the_cache_and_names_with_a_folder_are_refused_touching_nothing(string tail)
    {
        Granted();
        string outside = Path.Combine(host.Core.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "x"), "keep");
        File.WriteAllText(Path.Combine(host.Core.DataFolder, "x"), "keep");
        File.WriteAllText(cache + "inside.dat", "in");
        string path = tail.Replace("{outside}", outside, StringComparison.Ordinal);
        // Each tail is tried in two roles. As a path "../x" is joined to the cache folder, while
        // as a name it is passed bare to the calls that pick the folder themselves.
        if (!Path.IsPathRooted(path)) path = cache + path;
        string name = tail.Replace("{outside}", outside, StringComparison.Ordinal);
        // The manager is called straight from C# here, so a refusal that threw would fail the test
        // at that very call.
        var m = CVoiceManager.getInstance();
        m.DelFile(path);
        m.RenameFile(path, cache + "moved.dat");
        // A rename is tried both ways, with the bad path as source and then as target; either one
        // must be enough to stop it.
        m.RenameFile(cache + "inside.dat", path);
        m.PlayDownLoadRecord(path);
        var param = m.GetVoiceParam(path);
        m.StartOfflineMessage(name);
        m.StopOfflineMessage();
        m.UploadReccordFile(name, 1000);
        m.DownLoadRecordFile("0123456789abcdef0123456789abcdef", name, 1000);
        // The folder property is guarded too: a value beyond the cache is dropped and the old one
        // stays, as checked below.
        m.recordPath = Path.GetDirectoryName(path) + "/";
        Frames(20);
        Assert.Equal((0, 0f), (param.size, param.seconds));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "x")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(host.Core.DataFolder, "x")));
        Assert.Equal("in", File.ReadAllText(cache + "inside.dat"));
        Assert.False(File.Exists(cache + "moved.dat"));
        Assert.Equal(cache + "record/", m.recordPath);
        // The single event is the grant from the first line, so the refused calls report only
        // through the log.
        Assert.Equal(1, EventCount);
        var lines = host.LogLines();
        // The log has to name the offending value: the full path for path calls, and the bare name
        // for calls that take a file name.
        Assert.Contains(lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("outside the voice cache", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(name, StringComparison.Ordinal) && l.Contains("must stay in its folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_move_reaches_the_script_as_an_error_and_a_good_one_moves()
    {
        Granted();
        File.WriteAllText(cache + "a.dat", "a");
        // The ".." here climbs from "record" into the cache root and stays inside, so the resolved
        // place decides and not the dots. Deleting a missing file passes without an error.
        Lua("local m = CVoiceManager.getInstance(); m:RenameFile(m.recordPath .. '../a.dat', m.downloadPath .. 'b.dat'); m:DelFile(m.recordPath .. 'none.dat')");
        Assert.Equal("a", File.ReadAllText(cache + "download/b.dat"));
        File.WriteAllText(cache + "c.dat", "c");
        // Both paths are allowed, but the target folder does not exist, so the move itself fails.
        // That failure must travel through Lua to the caller, with the file's name in its message.
        var e = Assert.ThrowsAny<Exception>(() => Lua("local m = CVoiceManager.getInstance(); m:RenameFile(m.recordPath .. '../c.dat', m.recordPath .. 'no/such/folder/c.dat')"));
        Assert.Contains("c.dat", e.Message);
        Lua("local m = CVoiceManager.getInstance(); m:DelFile(m.downloadPath .. 'b.dat')");
        Assert.False(File.Exists(cache + "download/b.dat"));
    }
}
