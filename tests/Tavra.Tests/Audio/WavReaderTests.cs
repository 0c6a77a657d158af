/*
 * Checks WavReader on files built by TestWav and on copies with single header fields overwritten.
 * Good files must give back their samples and header facts; bad ones must raise an
 * InvalidDataException whose message names the reason. The overwriting relies on the layout
 * TestWav.Make writes without extra chunks: RIFF size at byte 4, "fmt " size at 16, its body from
 * 20 to 35, then the data chunk. A change to that layout moves these offsets.
 */
using System.Buffers.Binary;

namespace Tavra.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Rows are bits, float or integer, and channels.
    /// </summary>
    public static TheoryData<int, bool, int> Formats => new()
    {
        { 8, false, 1 }, { 16, false, 1 }, { 24, false, 2 }, { 32, false, 1 }, { 32, true, 2 }, { 16, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Each_format_reads_back_its_samples(int bits, bool isFloat, int channels)
    {
        // Six samples divide evenly into one or two channels, giving six or three frames.
        var samples = new[] { 0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f };
        var bytes = TestWav.Make(samples, channels, 44_100, bits, isFloat);
        var read = WavReader.ReadSamples(bytes, out var info);
        Assert.Equal((channels, 44_100, bits, isFloat, samples.Length / channels), (info.Channels, info.SampleRate, info.BitsPerSample, info.IsFloat, info.Frames));
        // 8 bits carry about two decimal digits.
        float tolerance = bits == 8 ? 0.01f : 0.0001f;
        for (int i = 0; i < samples.Length; i++) Assert.InRange(read[i], samples[i] - tolerance, samples[i] + tolerance);
    }

    [Fact]
    public void The_extensible_header_reads_as_its_plain_format()
    {
        // In the extensible form the tag 0xFFFE only says that the real format stands further on,
        // at byte 24, where 3 means float. The 22 at byte 16 is the size of the extension: 18 + 22
        // = 40 bytes. Fields not set here stay zero, and the reader must accept that.
        var fmt = new byte[40];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 0xFFFE);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 48_000);
        // The block size is 2 channels * 4 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), 32);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), 3);
        new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }.CopyTo(fmt, 26);
        var data = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(data, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), -0.25f);
        var read = WavReader.ReadSamples(TestWav.Riff(("fmt ", fmt), ("data", data)), out var info);
        Assert.True(info.IsFloat);
        // Both values are exact in a float, so no tolerance is needed.
        Assert.Equal([0.5f, -0.25f], read);
    }

    [Fact]
    public void An_odd_chunk_is_skipped_with_its_pad_byte()
    {
        // The chunk states a size of 3 but takes up 4 bytes. A reader that moved on by 3 would
        // look for the next chunk's id one byte too early and miss "fmt ".
        var bytes = TestWav.Make([0.5f, 0.5f], extraChunks: ("LIST", [1, 2, 3]));
        Assert.Equal(2, WavReader.ReadInfo(bytes).Frames);
    }

    public static TheoryData<string, byte[]> Refused()
    {
        var good = TestWav.Make([0.5f, -0.5f, 0.25f, 0.1f]);
        // Despite its name this is not the size of the data chunk, which is 8, but the correct
        // RIFF size: the file has 44 + 8 = 52 bytes, less the first 8 gives 44.
        int dataSize = good.Length - 8;
        // 49 bytes are left while the RIFF size still speaks for 52.
        var truncated = good[..^3];
        var pastEnd = (byte[])good.Clone();
        // Overwrites the size of the "fmt " chunk, which then runs far past the end of the file.
        BinaryPrimitives.WriteUInt32LittleEndian(pastEnd.AsSpan(16), 4000);
        var unknownTag = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(unknownTag.AsSpan(20), 0x55);
        var threeChannels = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(threeChannels.AsSpan(22), 3);
        var riffTooLong = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(riffTooLong.AsSpan(4), (uint)dataSize + 100);
        var badBlock = (byte[])good.Clone();
        // 16-bit mono needs a block size of 2, so 3 contradicts the other fields.
        BinaryPrimitives.WriteUInt16LittleEndian(badBlock.AsSpan(32), 3);
        var twelveBits = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(twelveBits.AsSpan(34), 12);
        var slowRate = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(slowRate.AsSpan(24), 1);
        // Each reason is a piece of the expected message, so rewording a message in the reader
        // means changing its row here. good[20..36] is the bare body of the "fmt " chunk, used to
        // build a file with no data chunk.
        return new()
        {
            { "the RIFF size", truncated },
            { "claims 4000 bytes", pastEnd },
            { "format tag 0x0055", unknownTag },
            { "3 channels", threeChannels },
            { "the RIFF size", riffTooLong },
            { "block size 3", badBlock },
            { "sample rate 1 Hz", slowRate },
            { "12-byte RIFF header", "RIFF"u8.ToArray() },
            { "no \"data\" chunk", TestWav.Riff(("fmt ", good[20..36])) },
            { "before the \"fmt \" chunk", TestWav.Riff(("data", [0, 0])) },
            { "64-bit float", TestWav.Make([0f], bits: 64, isFloat: true) },
            { "12-bit PCM", twelveBits },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_files_are_refused_with_their_reason(string reason, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavReader.ReadSamples(bytes, out _));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_truncated_data_chunk_is_refused_even_when_the_riff_size_was_mended()
    {
        var good = TestWav.Make(TestWav.Level(100, 0.5f));
        var cut = good[..^50];
        // With the RIFF size made to fit the cut file, only the data chunk's own size gives the
        // damage away: it claims 200 bytes and 150 are left.
        BinaryPrimitives.WriteUInt32LittleEndian(cut.AsSpan(4), (uint)cut.Length - 8);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(cut, "cut"));
        Assert.Contains("chunk \"data\"", e.Message);
    }

    [Fact]
    public void The_mix_file_writer_writes_what_the_reader_reads()
    {
        // The global:: prefix is needed because a bare Tests would be looked up as Tavra.Tests
        // here.
        using var folder = new global::Tests.Shared.TempFolder();
        string path = folder["mix.wav"];
        // This using covers the one statement only, so the file is closed before it is read below.
        // The four values are two stereo frames, and the 1.5 must come back as 1.
        using (var writer = new WavFileWriter(path, 48_000)) writer.Write([0.5f, -0.5f, 1.5f, 0f]);
        var read = WavReader.ReadSamples(File.ReadAllBytes(path), out var info);
        Assert.Equal((2, 48_000, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
        Assert.Equal(0.5f, read[0], 3);
        Assert.Equal(-0.5f, read[1], 3);
        Assert.Equal(1f, read[2], 3);
    }
}
