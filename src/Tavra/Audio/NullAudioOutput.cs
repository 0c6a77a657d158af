namespace Tavra;

/// <summary>
/// The output without a device: each frame it mixes on the main thread the frames the frame's
/// unscaled time owes, so sources play and end as they would on a device, and when given a file it
/// writes the mix there as 16-bit stereo WAV.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly AudioMixer mixer;
    private readonly WavFileWriter? writer;
    private float[] buffer = new float[2 * 1024];

    /// <param name="mixer">The mixer to drain.</param>
    /// <param name="path">A file for the mix, or null to hear nothing and keep time.</param>
    public NullAudioOutput(AudioMixer mixer, string? path = null)
    {
        this.mixer = mixer;
        if (path != null) writer = new WavFileWriter(path, AudioMixer.SampleRate);
    }

    /// <summary>The file the mix goes to, if any.</summary>
    public string? FilePath => writer?.Path;

    public void Advance(int frames)
    {
        if (frames <= 0) return;
        if (buffer.Length < 2 * frames) buffer = new float[2 * frames];
        var mix = buffer.AsSpan(0, 2 * frames);
        mixer.Mix(mix);
        writer?.Write(mix);
    }

    public void Dispose() => writer?.Dispose();
}
