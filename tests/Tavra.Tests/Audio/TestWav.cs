using System.Buffers.Binary;

namespace Tavra.Tests.Audio;

/// <summary>WAV files made in the test: any format the reader takes, and the damaged ones it must refuse.</summary>
public static class TestWav
{
    /// <summary>A WAV of these samples (in [-1, 1], interleaved) in the given format; extra chunks go before "data".</summary>
    public static byte[] Make(float[] samples, int channels = 1, int rate = 48_000, int bits = 16, bool isFloat = false,
        params (string Id, byte[] Body)[] extraChunks)
    {
        var data = new byte[samples.Length * bits / 8];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            switch (bits)
            {
                case 8: data[i] = (byte)Math.Round(s * 127 + 128); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), (short)Math.Round(s * 32767)); break;
                case 24:
                    int v = (int)Math.Round(s * 8388607);
                    data[3 * i] = (byte)v; data[3 * i + 1] = (byte)(v >> 8); data[3 * i + 2] = (byte)(v >> 16);
                    break;
                default:
                    if (isFloat) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4 * i), s);
                    else BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4 * i), (int)Math.Round(s * 2147483647.0));
                    break;
            }
        }
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(isFloat ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        return Riff([("fmt ", fmt), .. extraChunks, ("data", data)]);
    }

    /// <summary>A RIFF/WAVE file of these chunks, each padded to an even size.</summary>
    public static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var body = new List<byte>("WAVE"u8.ToArray());
        foreach (var (id, bytes) in chunks)
        {
            body.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)bytes.Length);
            body.AddRange(size);
            body.AddRange(bytes);
            if (bytes.Length % 2 == 1) body.Add(0);
        }
        var file = new List<byte>("RIFF"u8.ToArray());
        var riff = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(riff, (uint)body.Count);
        file.AddRange(riff);
        file.AddRange(body);
        return [.. file];
    }

    /// <summary>A sine of <paramref name="frames"/> frames at this rate and level, the same in every channel.</summary>
    public static float[] Sine(int frames, int rate = 48_000, double hertz = 440, float level = 1, int channels = 1)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) samples[i * channels + c] = (float)(level * Math.Sin(2 * Math.PI * hertz * i / rate));
        return samples;
    }

    /// <summary>A constant level, handy where sums must come out exact.</summary>
    public static float[] Level(int frames, float level, int channels = 1) => Enumerable.Repeat(level, frames * channels).ToArray();
}
