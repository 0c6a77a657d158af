namespace Tavra;

/// <summary>
/// The audio layer: one mixer and the output it plays through. Each frame the frame loop hands it the
/// frame's unscaled time; it turns that into 48 kHz frames, lets the output mix them (the null output)
/// or leave them to its own thread (the device), and moves the playing sources on by the same frames.
/// </summary>
public static class Audio
{
    // A frame that took longer than this (a stall) advances sound by this much at most.
    private const double MaxSecondsPerFrame = 10;

    private static readonly List<AudioSource> playing = [];
    private static double owedFrames;

    public static AudioMixer Mixer { get; private set; } = new();

    public static IAudioOutput Output { get; private set; } = new NullAudioOutput(Mixer);

    /// <summary>Sources playing now.</summary>
    public static int PlayingCount => playing.Count;

    /// <summary>Plays through <paramref name="output"/> from now on; the output used so far is closed.</summary>
    public static void UseOutput(IAudioOutput output)
    {
        var old = Output;
        Output = output;
        if (!ReferenceEquals(old, output)) old.Dispose();
    }

    /// <summary>Closes the output (a file written is finished) and goes on with the null output.</summary>
    public static void Shutdown() => UseOutput(new NullAudioOutput(Mixer));

    internal static void AddPlaying(AudioSource source) => playing.Add(source);

    internal static void RemovePlaying(AudioSource source)
    {
        int at = playing.IndexOf(source);
        if (at < 0) return;
        playing[at] = playing[^1];
        playing.RemoveAt(playing.Count - 1);
    }

    /// <summary>One frame's unscaled seconds of sound.</summary>
    internal static void Update(double unscaledSeconds)
    {
        owedFrames += Math.Min(Math.Max(0, unscaledSeconds), MaxSecondsPerFrame) * AudioMixer.SampleRate;
        // A hair of tolerance: frame times summed from a clock's doubles must not lose a frame to rounding.
        int frames = (int)Math.Floor(owedFrames + 1e-6);
        owedFrames -= frames;
        if (frames == 0) return;
        Output.Advance(frames);
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (playing[i].Advance(frames)) continue;
            playing[i] = playing[^1];
            playing.RemoveAt(playing.Count - 1);
        }
    }

    internal static void Reset()
    {
        playing.Clear();
        owedFrames = 0;
        AudioListener.Reset();
        var old = Output;
        Mixer = new AudioMixer();
        Output = new NullAudioOutput(Mixer);
        old.Dispose();
    }
}
