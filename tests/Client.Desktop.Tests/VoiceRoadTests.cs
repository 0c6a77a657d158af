namespace Client.Desktop.Tests;

/// <summary>The sound view's voice message without a window: "--demo sound" sends it once when the view
/// shows, against the local voice store, and the mix the null output writes holds its playback.</summary>
public sealed class VoiceRoadTests : RoadLifetime
{
    [Fact]
    public void The_sound_demo_sends_the_prepared_recording_once_prints_its_text_and_plays_it_into_the_mix()
    {
        var data = Path.Combine(road.Folder, "data");
        var mix = Path.Combine(road.Folder, "voice.wav");
        var run = road.Client(data, "--headless", "--frames", "1500", "--demo", "sound", "--until-log", "LUA: voice text", "--audio-out", mix);
        Assert.True(run.ExitCode == 0, run.ToString());
        var voice = Path.Combine(RoadRun.ContentFolder(), "package", "voice");
        var spoken = File.ReadAllText(Path.Combine(voice, "message.wav.txt")).Trim();
        Assert.Single(run.MsgLines, l => l == "LUA: voice text\t" + spoken + "\t");
        Assert.Single(run.MsgLines, l => l.StartsWith("LUA: voice VOICE_APPLY_MESSAGE_KEY_RESULT\tMESSAGE_KEY_GRANTED", StringComparison.Ordinal));
        Assert.Single(road.Requests("/voice/upload"));
        // The keys travel in headers: the logged addresses hold neither the application key nor a message key.
        var build = File.ReadAllText(Path.Combine(RoadRun.ContentFolder(), "package", "build_settings.ini"));
        string appKey = build.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("VOICE_APP_KEY=", StringComparison.Ordinal))["VOICE_APP_KEY=".Length..];
        Assert.DoesNotContain(road.HttpLog, l => l.Contains(appKey, StringComparison.Ordinal) || l.Contains("key=", StringComparison.Ordinal));
        double match = RecordingMatch.Best(mix, Path.Combine(voice, "message.wav"));
        Assert.True(match > 0.6, "the recording's loudness is not in the mix (best match " + match + ")");
    }
}
