namespace Tavra;

/// <summary>
/// Turns mono or stereo samples of any rate into the mixer's 48 kHz stereo by linear interpolation,
/// a piece at a time (streamed clips feed it as they decode). Output frame k lies at input position
/// k × rate / 48000, so a clip of N frames gives ceil(N × 48000 / rate) frames.
/// </summary>
public sealed class Resampler
{
    private readonly int channels;
    private readonly double step;
    private readonly bool passThrough;
    private double phase;
    private float prevLeft, prevRight, nextLeft, nextRight;

    public Resampler(int sampleRate, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.channels = channels;
        step = (double)sampleRate / AudioMixer.SampleRate;
        passThrough = sampleRate == AudioMixer.SampleRate;
        Reset();
    }

    /// <summary>Frames at 48 kHz that <paramref name="frames"/> input frames at <paramref name="sampleRate"/> last.</summary>
    public static long OutputFrames(long frames, int sampleRate) => (frames * AudioMixer.SampleRate + sampleRate - 1) / sampleRate;

    /// <summary>Forgets the samples seen, to start a clip again.</summary>
    public void Reset()
    {
        // Two frames must be read before the first output, which is then exactly the first input frame.
        phase = 2;
        prevLeft = prevRight = nextLeft = nextRight = 0;
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo) from <paramref name="input"/> (interleaved in the
    /// source's channels), starting at input frame <paramref name="inputFrame"/>, which moves on as frames are
    /// used. With <paramref name="endOfInput"/> the last frame is held once the input is used up, so the
    /// caller's length decides where the clip ends. Returns the frames written.
    /// </summary>
    public int Process(ReadOnlySpan<float> input, ref int inputFrame, Span<float> output, bool endOfInput)
    {
        int outFrames = output.Length / 2, inFrames = input.Length / channels, written = 0;
        if (passThrough) return Copy(input, ref inputFrame, output, inFrames, outFrames, endOfInput);
        while (true)
        {
            while (phase >= 1)
            {
                if (inputFrame < inFrames)
                {
                    prevLeft = nextLeft;
                    prevRight = nextRight;
                    int at = inputFrame * channels;
                    nextLeft = input[at];
                    nextRight = channels == 2 ? input[at + 1] : nextLeft;
                    inputFrame++;
                }
                else if (endOfInput)
                {
                    prevLeft = nextLeft;
                    prevRight = nextRight;
                }
                else return written;
                phase -= 1;
            }
            if (written == outFrames) return written;
            float t = (float)phase;
            output[2 * written] = prevLeft + (nextLeft - prevLeft) * t;
            output[2 * written + 1] = prevRight + (nextRight - prevRight) * t;
            written++;
            phase += step;
        }
    }

    private int Copy(ReadOnlySpan<float> input, ref int inputFrame, Span<float> output, int inFrames, int outFrames, bool endOfInput)
    {
        int n = Math.Min(outFrames, inFrames - inputFrame);
        if (channels == 2) input.Slice(inputFrame * 2, n * 2).CopyTo(output);
        else
        {
            for (int i = 0; i < n; i++) output[2 * i] = output[2 * i + 1] = input[inputFrame + i];
        }
        inputFrame += n;
        if (n > 0)
        {
            nextLeft = output[2 * n - 2];
            nextRight = output[2 * n - 1];
        }
        if (!endOfInput) return n;
        for (int i = n; i < outFrames; i++)
        {
            output[2 * i] = nextLeft;
            output[2 * i + 1] = nextRight;
        }
        return outFrames;
    }

    /// <summary>A whole clip at once: interleaved samples of the source to 48 kHz stereo.</summary>
    public static float[] ToMixFormat(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        long inFrames = samples.Length / channels;
        long outFrames = OutputFrames(inFrames, sampleRate);
        if (outFrames * 2 > Array.MaxLength) throw new InvalidDataException("the clip is too long to hold in memory");
        var output = new float[outFrames * 2];
        int at = 0;
        new Resampler(sampleRate, channels).Process(samples, ref at, output, endOfInput: true);
        return output;
    }
}
