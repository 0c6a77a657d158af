/*
 * Streams samples to disk behind a 44-byte header whose sizes depend on how much follows. The
 * constructor writes that header with no data counted, Write appends converted samples and counts
 * their bytes, and WriteHeader goes back to patch the sizes from that count. They share one file
 * position and one byte buffer, so calls must not overlap.
 */
using System.Buffers.Binary;

namespace Tavra;

/// <summary>Writes stereo floats as a 16-bit PCM WAV file; the header's sizes are brought up to date about
/// once a second and on dispose, so a run that is cut off still leaves a file that plays.</summary>
public sealed class WavFileWriter : IDisposable
{
    private readonly FileStream file;
    private readonly int sampleRate;
    private readonly byte[] bytes = new byte[4096];
    private long dataBytes, sinceHeader;

    public WavFileWriter(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.sampleRate = sampleRate;
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path { get; }

    /// <summary>Appends interleaved stereo samples in [-1, 1].</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        while (samples.Length > 0)
        {
            // The buffer holds 2048 samples of two bytes, so 5000 samples go out as 2048, 2048 and
            // 904.
            int n = Math.Min(samples.Length, bytes.Length / 2);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
            file.Write(bytes, 0, 2 * n);
            dataBytes += 2 * n;
            sinceHeader += 2 * n;
            samples = samples[n..];
        }
        // A stereo frame takes four bytes, so at 48,000 Hz the header is due after 192,000 bytes,
        // tested once per call.
        if (sinceHeader >= sampleRate * 4L)
        {
            sinceHeader = 0;
            WriteHeader();
        }
    }

    private void WriteHeader()
    {
        Span<byte> header = stackalloc byte[44];
        // Capped so that adding 36 below cannot overflow 32 bits.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 44);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)sampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], data);
        long end = file.Position;
        file.Position = 0;
        file.Write(header);
        // On the first call the position was 0; 44 makes the samples start just after the header.
        file.Position = Math.Max(end, 44);
        file.Flush();
    }

    public void Dispose()
    {
        // Must precede closing the file, to count samples appended since the last refresh.
        WriteHeader();
        file.Dispose();
    }
}
