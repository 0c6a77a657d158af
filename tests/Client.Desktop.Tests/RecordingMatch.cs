/*
 * Reduces both WAV files to loudness envelopes, slides the shorter recording along the mix one
 * window at a time, and keeps the highest correlation.
 */
namespace Client.Desktop.Tests;

/// <summary>Whether a mix holds a recording: the recording's loudness over time (10 ms windows, first
/// channel) correlated with the mix's at every offset; the best correlation found.</summary>
public static class RecordingMatch
{
    public static double Best(string mixFile, string recordingFile)
    {
        var recording = Envelope(File.ReadAllBytes(recordingFile));
        var heard = Envelope(File.ReadAllBytes(mixFile));
        // Starting at 0 means negative correlations count as no match, and a recording longer than
        // the mix gives 0.
        double best = 0;
        for (int at = 0; at + recording.Length <= heard.Length; at++)
            best = Math.Max(best, Correlation(heard.AsSpan(at, recording.Length), recording));
        return best;
    }

    private static double[] Envelope(byte[] wav)
    {
        var samples = WavReader.ReadSamples(wav, out var info);
        // A rate of 48000 gives windows of 480 frames; frames left over after the last full window
        // are dropped.
        int window = info.SampleRate / 100, count = info.Frames / window;
        var envelope = new double[count];
        for (int w = 0; w < count; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++)
            {
                // Samples are interleaved, so stepping by the channel count stays on the first
                // channel.
                double s = samples[i * info.Channels];
                sum += s * s;
            }
            envelope[w] = Math.Sqrt(sum / window);
        }
        return envelope;
    }

    /// <summary>
    /// Pearson correlation: subtracting the means and dividing by the spread makes the result
    /// independent of the recording's volume in the mix.
    /// </summary>
    private static double Correlation(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        double ma = 0, mb = 0;
        for (int i = 0; i < a.Length; i++) { ma += a[i]; mb += b[i]; }
        ma /= a.Length;
        mb /= b.Length;
        double num = 0, da = 0, db = 0;
        for (int i = 0; i < a.Length; i++)
        {
            num += (a[i] - ma) * (b[i] - mb);
            da += (a[i] - ma) * (a[i] - ma);
            db += (b[i] - mb) * (b[i] - mb);
        }
        // A constant envelope, such as silence, has no spread and would divide by zero.
        return da > 0 && db > 0 ? num / Math.Sqrt(da * db) : 0;
    }
}
