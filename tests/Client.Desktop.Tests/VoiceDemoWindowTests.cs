namespace Client.Desktop.Tests;

/// <summary>The sound view's voice message on the built client, against the local voice store: a click on
/// "Voice" sends the prepared recording, fetches it back, plays it into the mix and shows its text.</summary>
public sealed class VoiceDemoWindowTests : RoadLifetime
{
    private static readonly Color VoiceButtonColor = new(0.56f, 0.36f, 0.74f);
    private static readonly Color TranscriptInk = new(0.62f, 0.90f, 0.98f);
    private const int VoiceX = 150 + 72, VoiceY = 412 + 24, SoundButtonX = 424 + 66;

    [Fact, Trait("Category", "Window")]
    public void A_click_on_Voice_shows_the_recordings_text_and_plays_it_into_the_mix()
    {
        var data = Path.Combine(road.Folder, "data");
        var shot = Path.Combine(road.Folder, "voice.png");
        var mix = Path.Combine(road.Folder, "mix.wav");
        using var client = road.Start(data, "--frames", "5400", "--until-log", "LUA: voice text", "--screenshot", shot, "--audio-out", mix);
        var log = new ClientLog(client, data);
        log.OpenFromBar(SoundButtonX, "sound");
        log.ClickUntil(VoiceX, VoiceY, "LUA: voice VOICE_APPLY_MESSAGE_KEY_RESULT");
        var run = client.Wait(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());

        var spoken = File.ReadAllText(Path.Combine(RoadRun.ContentFolder(), "package", "voice", "message.wav.txt")).Trim();
        var lines = run.MsgLines;
        Assert.Contains("LUA: voice text\t" + spoken + "\t", lines);
        string[] order = ["VOICE_APPLY_MESSAGE_KEY_RESULT\tMESSAGE_KEY_GRANTED", "VOICE_UPLOAD_RECCORD_RESULT\tOK",
            "VOICE_DOWNLOAD_RECCORD_RESULT\tOK", "VOICE_PLAY_RECCORD_RESULT\tOK", "VOICE_SPEECH_TO_TEXT_RESULT\tOK"];
        Assert.Equal(order.Select(e => "LUA: voice " + e + "\t"), lines.Where(l => l.StartsWith("LUA: voice VOICE_", StringComparison.Ordinal)));

        var image = new Screenshot(shot);
        Assert.True(image.IsNear(VoiceX - 60, VoiceY, VoiceButtonColor, 10), "the Voice button: " + image.At(VoiceX - 60, VoiceY));
        Assert.True(image.CountNear(150, 470, 480, 36, TranscriptInk, 60) > 40, "the recording's text under the button");

        // The mix holds the played recording: its loudness over time follows the recording's somewhere.
        double match = RecordingMatch.Best(mix, Path.Combine(RoadRun.ContentFolder(), "package", "voice", "message.wav"));
        Assert.True(match > 0.6, "the recording's loudness is not in the mix (best match " + match + ")");
    }
}
