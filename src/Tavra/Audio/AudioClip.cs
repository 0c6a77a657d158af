namespace Tavra;

/// <summary>
/// A sound, in the mixer's format (48 kHz, stereo, floats). WAV files and short Ogg files are decoded
/// whole when loaded; long Ogg files keep their bytes and are decoded as they play, one decoder for each
/// playing source. Decoding is ours and managed, so the window and the null output mix the same samples.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Ogg files that last longer than this are decoded as they play.</summary>
    public const double StreamAboveSeconds = 10;

    /// <summary>The longest clip taken (a longer one is refused, so no file can ask for unbounded memory).</summary>
    public const double MaxSeconds = 30 * 60;

    private readonly float[]? samples;
    private readonly byte[]? encoded;

    private AudioClip(string name, int channels, int sampleRate, long frames, float[]? samples, byte[]? encoded)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        this.samples = samples;
        this.encoded = encoded;
    }

    public string Name { get; set; }

    /// <summary>Channels of the file it came from (1 or 2); the clip itself plays as stereo.</summary>
    public int Channels { get; }

    /// <summary>The rate of the file it came from; the clip itself plays at 48 kHz.</summary>
    public int SampleRate { get; }

    /// <summary>Frames at the mixer's 48 kHz.</summary>
    public long Frames { get; }

    /// <summary>Seconds it lasts.</summary>
    public double Length => (double)Frames / AudioMixer.SampleRate;

    /// <summary>True when it is decoded as it plays.</summary>
    public bool IsStreamed => encoded != null;

    /// <summary>The decoded samples (48 kHz interleaved stereo); null for a streamed clip.</summary>
    internal float[]? Samples => samples;

    /// <summary>A clip of samples given in any rate, mono or stereo (interleaved).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (sampleRate is < WavReader.MinSampleRate or > WavReader.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var mix = Resampler.ToMixFormat(interleaved, sampleRate, channels);
        return new AudioClip(name, channels, sampleRate, mix.Length / 2, mix, null);
    }

    /// <summary>A WAV or Ogg file's bytes as a clip; <see cref="InvalidDataException"/> with the reason when refused.</summary>
    public static AudioClip FromBytes(byte[] bytes, string name)
    {
        if (WavReader.LooksLikeWav(bytes)) return FromWav(bytes, name);
        if (OggDecoder.LooksLikeOgg(bytes)) return FromOgg(bytes, name);
        throw new InvalidDataException("neither a WAV (RIFF) nor an Ogg file");
    }

    private static AudioClip FromWav(byte[] bytes, string name)
    {
        var info = WavReader.ReadInfo(bytes);
        CheckLength(info.Frames, info.SampleRate);
        var samples = WavReader.ReadSamples(bytes, out _);
        var mix = Resampler.ToMixFormat(samples, info.SampleRate, info.Channels);
        return new AudioClip(name, info.Channels, info.SampleRate, mix.Length / 2, mix, null);
    }

    private static AudioClip FromOgg(byte[] bytes, string name)
    {
        try
        {
            return DecodeOgg(bytes, name);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The decoder's own faults on a damaged stream are a refusal of the file, with its reason.
            throw new InvalidDataException("the Ogg stream cannot be decoded: " + e.Message);
        }
    }

    private static AudioClip DecodeOgg(byte[] bytes, string name)
    {
        OggPages.Check(bytes);
        using var decoder = new OggDecoder(bytes);
        CheckLength(decoder.TotalFrames, decoder.SampleRate);
        long frames = Resampler.OutputFrames(decoder.TotalFrames, decoder.SampleRate);
        if ((double)frames / AudioMixer.SampleRate > StreamAboveSeconds)
            return new AudioClip(name, decoder.Channels, decoder.SampleRate, frames, null, bytes);
        var mix = new float[frames * 2];
        decoder.Fill(mix);
        return new AudioClip(name, decoder.Channels, decoder.SampleRate, frames, mix, null);
    }

    private static void CheckLength(long frames, int sampleRate)
    {
        if (frames < 0 || (double)frames / sampleRate > MaxSeconds)
            throw new InvalidDataException($"the clip lasts {(double)frames / sampleRate:F0} s; at most {MaxSeconds:F0} s are taken");
    }

    /// <summary>A new decoder for one playing source of a streamed clip (made on the main thread, used by the mixer).</summary>
    internal OggDecoder OpenStream() => new(encoded ?? throw new InvalidOperationException("the clip is not streamed"));

    public override string ToString() => $"{Name} ({Length:F2} s)";
}
