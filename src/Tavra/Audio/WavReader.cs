using System.Buffers.Binary;

namespace Tavra;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float (plain or in the
/// extensible header), mono or stereo. Every chunk size is checked against the bytes there are, so a
/// damaged or hostile file (voice messages come from other players) is refused with its reason and
/// never read past its end.
/// </summary>
public static class WavReader
{
    public const int MinSampleRate = 8_000;
    public const int MaxSampleRate = 192_000;

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // The tail every extensible sub-format GUID shares; its first two bytes carry the plain tag.
    private static ReadOnlySpan<byte> SubFormatTail => [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>What the header says: channels, rate, bits, float or integer, and where the samples lie.</summary>
    public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, bool IsFloat, int DataOffset, int DataLength)
    {
        public int BlockAlign => Channels * (BitsPerSample / 8);

        /// <summary>Whole frames in the data chunk (a cut last frame is not counted).</summary>
        public int Frames => DataLength / BlockAlign;

        public double Seconds => (double)Frames / SampleRate;
    }

    /// <summary>True when the bytes start like a RIFF/WAVE file (what follows may still be refused).</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>Reads the header and finds the samples; <see cref="InvalidDataException"/> with the reason when the file is refused.</summary>
    public static WavInfo ReadInfo(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) throw new InvalidDataException($"a WAV file needs a 12-byte RIFF header; there are {bytes.Length} bytes");
        if (!bytes[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a WAV file: it does not start with \"RIFF\"");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file: the RIFF form is not \"WAVE\"");
        uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (riffSize < 4 || riffSize > bytes.Length - 8)
            throw new InvalidDataException($"the RIFF size {riffSize} does not fit the {bytes.Length} bytes of the file");
        var body = bytes[..(int)(riffSize + 8)];
        int at = 12;
        WavInfo? format = null;
        while (at < body.Length)
        {
            if (body.Length - at < 8) throw new InvalidDataException($"a chunk header at byte {at} is cut off");
            var id = body.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(body[(at + 4)..]);
            int start = at + 8;
            if (size > body.Length - start)
                throw new InvalidDataException($"chunk \"{Printable(id)}\" at byte {at} claims {size} bytes; only {body.Length - start} follow");
            var chunk = body.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (format != null) throw new InvalidDataException("the file has two \"fmt \" chunks");
                format = ReadFormat(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("the \"data\" chunk comes before the \"fmt \" chunk");
                return f with { DataOffset = start, DataLength = (int)size };
            }
            // Chunks are padded to an even size; the pad byte may be missing only at the very end.
            at = start + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(format is null ? "the file has no \"fmt \" chunk" : "the file has no \"data\" chunk");
    }

    /// <summary>The samples as floats in [-1, 1], interleaved as in the file.</summary>
    public static float[] ReadSamples(ReadOnlySpan<byte> bytes, out WavInfo info)
    {
        info = ReadInfo(bytes);
        var data = bytes.Slice(info.DataOffset, info.Frames * info.BlockAlign);
        var samples = new float[info.Frames * info.Channels];
        Convert(data, info, samples);
        return samples;
    }

    internal static void Convert(ReadOnlySpan<byte> data, WavInfo info, Span<float> samples)
    {
        int n = samples.Length;
        switch (info.BitsPerSample)
        {
            case 8:
                // 8-bit WAV samples are unsigned around 128.
                for (int i = 0; i < n; i++) samples[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                break;
            case 24:
                for (int i = 0; i < n; i++)
                {
                    int v = data[3 * i] | data[3 * i + 1] << 8 | (sbyte)data[3 * i + 2] << 16;
                    samples[i] = v / 8388608f;
                }
                break;
            default:
                if (info.IsFloat)
                {
                    for (int i = 0; i < n; i++)
                    {
                        float f = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                        // NaN and infinities would poison the whole mix: they are heard as silence and the clamp.
                        samples[i] = float.IsNaN(f) ? 0 : Math.Clamp(f, -1f, 1f);
                    }
                }
                else
                {
                    for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]) / 2147483648f;
                }
                break;
        }
    }

    private static WavInfo ReadFormat(ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16) throw new InvalidDataException($"the \"fmt \" chunk has {chunk.Length} bytes; it needs 16");
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40) throw new InvalidDataException($"an extensible \"fmt \" chunk needs 40 bytes; it has {chunk.Length}");
            if (!chunk.Slice(26, 14).SequenceEqual(SubFormatTail)) throw new InvalidDataException("the extensible format's sub-format is not PCM or float");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        bool isFloat = tag == FormatFloat;
        if (tag != FormatPcm && !isFloat) throw new InvalidDataException($"format tag 0x{tag:X4} is not read (only PCM 0x0001 and float 0x0003)");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels are not read (only mono and stereo)");
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"{bits}-bit {(isFloat ? "float" : "PCM")} samples are not read (PCM of 8, 16, 24, 32 bits, float of 32)");
        if (rate is < MinSampleRate or > MaxSampleRate) throw new InvalidDataException($"the sample rate {rate} Hz is outside {MinSampleRate}..{MaxSampleRate}");
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"the block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new WavInfo(channels, (int)rate, bits, isFloat, 0, 0);
    }

    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++) text[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(text);
    }
}
