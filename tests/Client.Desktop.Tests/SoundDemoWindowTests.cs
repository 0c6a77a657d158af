namespace Client.Desktop.Tests;

/// <summary>The sound demo view on the built client: its controls on screen, and clicks on them heard in the
/// mix the null output writes (read back with sox).</summary>
public sealed class SoundDemoWindowTests : RoadLifetime
{
    private static readonly Color ViewColor = new(0.10f, 0.13f, 0.20f);
    private static readonly Color ClickColor = new(0.20f, 0.62f, 0.36f);
    private static readonly Color MusicOnColor = new(0.26f, 0.45f, 0.78f);
    private static readonly Color MusicOffColor = new(0.55f, 0.27f, 0.30f);
    private static readonly Color MasterFill = new(0.95f, 0.68f, 0.18f);
    private static readonly Color MusicFill = new(0.36f, 0.70f, 0.95f);
    private static readonly Color SoundFill = new(0.45f, 0.85f, 0.45f);
    private const int ButtonY = 156, ClickX = 150 + 72, MusicOnX = 305 + 72, MusicOffX = 460 + 72, SoundButtonX = 424 + 66;

    [Fact, Trait("Category", "Window")]
    public void The_view_shows_its_controls_and_a_click_on_its_button_is_in_the_mix()
    {
        var data = Path.Combine(road.Folder, "data");
        var shot = Path.Combine(road.Folder, "sound.png");
        var mix = Path.Combine(road.Folder, "mix.wav");
        // The run ends once the music is back on, after the music was stopped and the button clicked.
        using var client = road.Start(data, "--frames", "5400", "--until-log", "demo sound music\ton", "--screenshot", shot, "--audio-out", mix);
        var log = new ClientLog(client, data);
        // The bar's Sound button opens the view.
        log.OpenFromBar(SoundButtonX, "sound");
        log.ClickUntil(MusicOffX, ButtonY, "LUA: demo sound music\toff");
        Thread.Sleep(1000);
        XPointer.Click(ClickX, ButtonY);
        Thread.Sleep(1000);
        log.ClickUntil(MusicOnX, ButtonY, "LUA: demo sound music\ton");
        var run = client.Wait(TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.ToString());

        var image = new Screenshot(shot);
        Assert.True(image.IsNear(300, 560, ViewColor, 8), "the view: " + image.At(300, 560));
        Assert.True(image.IsNear(ClickX - 60, ButtonY, ClickColor, 10), "the Click button: " + image.At(ClickX - 60, ButtonY));
        Assert.True(image.IsNear(MusicOnX - 60, ButtonY, MusicOnColor, 10), "the Music on button: " + image.At(MusicOnX - 60, ButtonY));
        Assert.True(image.IsNear(MusicOffX - 60, ButtonY, MusicOffColor, 10), "the Music off button: " + image.At(MusicOffX - 60, ButtonY));
        Assert.True(image.IsNear(560, 256, MasterFill, 10), "the master slider: " + image.At(560, 256));
        Assert.True(image.IsNear(560, 312, MusicFill, 10), "the music slider: " + image.At(560, 312));
        Assert.True(image.IsNear(560, 368, SoundFill, 10), "the sound slider: " + image.At(560, 368));
        // The volume labels: light ink left of the sliders.
        Assert.True(image.CountNear(150, 240, 150, 32, new Color(0.97f, 0.97f, 0.95f), 60) > 20, "the master volume's label");

        // In the mix: the music, then silence once it was stopped, the click alone in it, then the music again.
        var (clickAt, clickPeak) = LoneBurst(mix);
        Assert.True(clickAt > 0, "no click alone in the silence of the mix");
        var click = SoxStats.Of(mix, clickAt - 0.01, 0.08);
        Assert.True(click.PeakDb > -6, "the click's peak in the mix is " + click.PeakDb + " dB (" + clickPeak + ")");
        Assert.True(SoxStats.Of(mix, clickAt + 0.2, 0.3).IsSilent, "the music was off after the click");
        Assert.True(SoxStats.Of(mix, SoxStats.Length(mix) - 0.3).RmsDb > -35, "the music came back on");
    }

    // The start (seconds) and peak of the first sound after at least 0.3 s of silence that lasts under
    // 0.1 s and is followed by silence again: the click heard while the music is off.
    private static (double At, float Peak) LoneBurst(string wav)
    {
        var samples = WavReader.ReadSamples(File.ReadAllBytes(wav), out var info);
        int frames = info.Frames, quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            bool loud = Math.Abs(samples[2 * i]) > 0.01f;
            if (!loud) { quiet++; continue; }
            if (quiet >= info.SampleRate * 3 / 10)
            {
                int end = i, lastLoud = i;
                float peak = 0;
                while (end < frames && end - lastLoud < info.SampleRate / 20)
                {
                    float s = Math.Abs(samples[2 * end]);
                    if (s > 0.01f) lastLoud = end;
                    peak = Math.Max(peak, s);
                    end++;
                }
                if (lastLoud - i < info.SampleRate / 10 && end < frames) return ((double)i / info.SampleRate, peak);
            }
            quiet = 0;
        }
        return (-1, 0);
    }
}
