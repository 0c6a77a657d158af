namespace Client.Desktop.Tests;

/// <summary>The built client's sound without a device: the null output's mix written by --audio-out, read back with sox.</summary>
public sealed class SoundRoadTests : RoadLifetime
{
    [Fact]
    public void The_mix_file_is_silent_before_the_music_and_holds_it_once_the_sound_view_shows()
    {
        var data = Path.Combine(road.Folder, "data");
        var mix = Path.Combine(road.Folder, "mix.wav");
        var run = road.Client(data, "--headless", "--frames", "1200", "--demo", "sound", "--until-log", "demo sound shown", "--audio-out", mix);
        Assert.True(run.ExitCode == 0, run.ToString());
        double length = SoxStats.Length(mix);
        Assert.True(length > 1.2, "the mix lasts " + length + " s");
        // The road to the first scene takes longer than half a second; the run ends 30 frames after the view shows, with the music on.
        Assert.True(SoxStats.Of(mix, 0, 0.4).IsSilent);
        var music = SoxStats.Of(mix, length - 0.4);
        Assert.True(music.RmsDb > -35, "the music's RMS level is " + music.RmsDb + " dB");
    }

    [Fact]
    public void A_mix_file_that_cannot_be_written_is_a_usage_error()
    {
        var blocker = Path.Combine(road.Folder, "file");
        File.WriteAllText(blocker, "");
        var run = road.Client(Path.Combine(road.Folder, "data2"), "--headless", "--frames", "10", "--audio-out", Path.Combine(blocker, "mix.wav"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("the mix cannot be written", run.Output);
    }
}
