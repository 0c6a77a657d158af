/*
 * Plays clips through the engine's mixer and checks the samples that come out. CaptureOutput takes
 * the place of the engine's output and keeps what is mixed, while Frame and Frames from the base
 * class move the virtual clock. The output runs at 48,000 stereo frames a second, so Frame(0.5)
 * adds 24,000. A test makes a source, plays it, steps the clock and then reads the capture by
 * frame index.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Audio;

/// <summary>Sources through the mixer on the null output, frame by frame on the virtual clock.</summary>
public class AudioMixTests : EngineTestBase
{
    /// <summary>
    /// New for each test, so frame indices count from 0 at the test's first step.
    /// </summary>
    private readonly CaptureOutput capture;

    // After the base's engine reset, which puts the plain null output in place.
    public AudioMixTests() => capture = CaptureOutput.Install();

    private static AudioSource Source(AudioClip clip, float volume = 1, bool loop = false, bool playOnAwake = false)
    {
        var source = new SceneObject("sound").Add<AudioSource>();
        // Starting on creation happens in the object's first frame, so setting this before any
        // Frame call is early enough.
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The samples pass through a 16-bit WAV and come back slightly rounded, hence the comparisons
    /// to three decimals.
    /// </summary>
    private static AudioClip Clip(float[] samples, int rate = 48_000, int channels = 1) =>
        AudioClip.FromBytes(TestWav.Make(samples, channels, rate), "clip");

    /// <summary>
    /// The expected peak is the product of the other three: 0.5 * 0.5 * 1 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    public void A_sine_mixes_at_its_volume_times_the_listener(float volume, float master, float level, float expected)
    {
        AudioListener.Volume = master;
        var source = Source(Clip(TestWav.Sine(48_000, level: level)), volume);
        source.Play();
        Frame(0.5);
        Assert.Equal(24_000, capture.Frames);
        Assert.Equal(expected, capture.Peak(0, 24_000), 3);
        Assert.Equal(capture.Left(1000), capture.Right(1000));
    }

    [Fact]
    public void Two_sources_add_and_the_sum_is_clamped()
    {
        Source(Clip(TestWav.Level(4800, 0.25f))).Play();
        Source(Clip(TestWav.Level(4800, 0.5f))).Play();
        Frame(0.05);
        Assert.Equal(0.75f, capture.Left(100), 3);
        // 0.25 + 0.5 + 0.75 = 1.5, which must be held at 1. The first two clips last 4800 frames,
        // or 0.1 s, so they still sound throughout this second step of 0.05 s.
        Source(Clip(TestWav.Level(4800, 0.75f))).Play();
        Frame(0.05);
        // The first step filled frames 0 to 2399, so this reads the 100th frame after the third
        // source joined.
        Assert.Equal(1f, capture.Left(2400 + 100));
        Assert.Equal(1f, capture.Peak(0, capture.Frames));
    }

    [Fact]
    public void A_loop_wraps_on_the_sample_and_a_clip_without_loop_ends()
    {
        // A ramp of 100 frames: after the last frame comes the first again.
        var ramp = Enumerable.Range(0, 100).Select(i => i / 128f).ToArray();
        // FromSamples avoids the 16-bit rounding and i / 128 is exact in a float, so the samples
        // can be compared without a tolerance.
        var looped = Source(AudioClip.FromSamples("ramp", ramp, 1, 48_000), loop: true);
        looped.Play();
        Frame(0.01);
        for (int i = 0; i < 480; i++) Assert.Equal(ramp[i % 100], capture.Left(i));
        Assert.True(looped.IsPlaying);
        // 480 frames are four rounds of the ramp and 80 frames more. With the loop off, the last
        // 20 play and the source ends within the next step.
        looped.Loop = false;
        Frame(0.01);
        Assert.False(looped.IsPlaying);
        Assert.Equal(0f, capture.Left(capture.Frames - 1));
    }

    [Fact]
    public void Stop_silences_at_once()
    {
        var source = Source(Clip(TestWav.Level(48_000, 0.5f)));
        source.Play();
        Frame(0.1);
        Assert.Equal(0.5f, capture.Left(capture.Frames - 1), 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Marks the first frame mixed after Stop; from here on there must be no tail at all.
        int stoppedAt = capture.Frames;
        Frame(0.1);
        Assert.Equal(0f, capture.Peak(stoppedAt, capture.Frames));
    }

    [Fact]
    public void Play_on_creation_starts_with_the_first_frame_of_the_object()
    {
        var source = Source(Clip(TestWav.Level(48_000, 0.5f)), playOnAwake: true);
        Assert.False(source.IsPlaying);
        Frame(0.02);
        Assert.True(source.IsPlaying);
        Frame(0.02);
        Assert.Equal(0.5f, capture.Left(capture.Frames - 1), 3);
    }

    [Fact]
    public void A_22050_hertz_mono_clip_lasts_its_length_at_48_kilohertz()
    {
        var clip = Clip(TestWav.Level(22_050, 0.5f), 22_050);
        // Frames counts at the output rate, so 22,050 frames at 22,050 Hz become 48,000.
        Assert.Equal(48_000, clip.Frames);
        Assert.Equal(1.0, clip.Length, 6);
        var source = Source(clip);
        source.Play();
        Frame(0.01);
        // Together with the step before, this reaches 0.99 s, or 47,520 frames; the 0.02 s step
        // below then crosses the end at 48,000.
        Frames(98, 0.01);
        // A non-looping clip ends after its length on the null output, not a frame earlier.
        Assert.True(source.IsPlaying);
        Frame(0.02);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, capture.Left(47_999), 3);
        Assert.Equal(0f, capture.Peak(48_000, capture.Frames));
    }

    [Fact]
    public void Disabling_and_destroying_stop_the_source()
    {
        // Looping rules out that the source stops merely because its clip ran out.
        var source = Source(Clip(TestWav.Level(48_000, 0.5f)), loop: true);
        source.Play();
        Frame();
        source.Owner.Active = false;
        Assert.False(source.IsPlaying);
        source.Owner.Active = true;
        // Played again so that destruction, too, is tested on a source that is sounding.
        source.Play();
        source.Owner.DestroyNow();
        Assert.False(source.IsPlaying);
        int at = capture.Frames;
        Frame(0.05);
        Assert.Equal(0f, capture.Peak(at, capture.Frames));
        // The full name is needed: inside this namespace a bare Audio would mean
        // Tavra.Tests.Audio.
        Assert.Equal(0, Tavra.Audio.PlayingCount);
    }

    [Fact]
    public void Ogg_clips_decode_to_their_length_whole_or_as_they_play()
    {
        var shortClip = AudioClip.FromBytes(File.ReadAllBytes(Fixture("short.ogg")), "short");
        Assert.False(shortClip.IsStreamed);
        Assert.Equal((2, 44_100, 24_000L), (shortClip.Channels, shortClip.SampleRate, shortClip.Frames));
        var longClip = AudioClip.FromBytes(File.ReadAllBytes(Fixture("long.ogg")), "long");
        Assert.True(longClip.IsStreamed);
        Assert.Equal(12.0, longClip.Length, 3);
        var source = Source(longClip, loop: true);
        source.Play();
        Frame(0.5);
        // The 0.5-level sine comes through the streaming decoder.
        Assert.InRange(capture.Peak(0, capture.Frames), 0.45f, 0.55f);
        // 0.5 + 24 * 0.5 = 12.5 s, past the clip's 12 s. The last 24,000 frames are therefore the
        // first half second of the second round, which shows that the streaming decoder starts
        // over.
        Frames(24, 0.5);
        Assert.True(source.IsPlaying);
        Assert.InRange(capture.Peak(capture.Frames - 24_000, capture.Frames), 0.45f, 0.55f);
    }

    [Fact]
    public void Clips_load_from_bundles_and_templates_name_them()
    {
        // The template refers to the clip by an object with the key "$asset". That is no valid C#
        // property name, so a dictionary is used in place of an anonymous object.
        var bundle = AssetBundle.OpenMemory(new Content.TestBundle("wav_test")
            .Add("beep", "audio", TestWav.Make(TestWav.Level(480, 0.5f)))
            .Add("bad", "audio", [1, 2, 3])
            .Add("player", "template", Content.TestBundle.Template(new
            {
                name = "player",
                components = new object[] { new { type = "AudioSource", values = new { Clip = new Dictionary<string, string> { ["$asset"] = "beep" }, Loop = true, PlayOnAwake = false } } },
            }))
            .Build())!;
        var template = bundle.LoadAsset<AudioSource>("player")!;
        var copy = template.Owner.MakeCopy().Get<AudioSource>()!;
        // The same instance, so the reference in the template resolves to the bundle's loaded clip
        // and not to a second decoding.
        Assert.Same(bundle.LoadAsset<AudioClip>("beep"), copy.Clip);
        Assert.True(copy.Loop);
        Assert.False(copy.PlayOnAwake);
        // A bundle turns a clip it cannot read into null and a log line, while AudioClip.FromBytes
        // throws.
        Assert.Null(bundle.LoadAsset("bad", AssetKind.Audio));
        Assert.Contains("neither a WAV (RIFF) nor an Ogg file", LogOutput.ToString());
    }

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "AudioFixtures", name);
}
