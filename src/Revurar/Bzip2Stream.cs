using System.Runtime.InteropServices;
using ICSharpCode.SharpZipLib.BZip2;

namespace Revurar;

/// <summary>
/// Decodes one whole bzip2 stream, through the system's libbz2 where it loads and the managed decoder
/// otherwise. Decoding always runs on to the end-of-stream mark, so every block check and the stream
/// check run, and output grows only as data actually arrives.
/// </summary>
internal static unsafe class Bzip2Stream
{
    private const string Library = "libbz2.so.1.0";
    private const int StreamEnd = 4;
    private static readonly bool nativeLoads = NativeLibrary.TryLoad(Library, typeof(Bzip2Stream).Assembly, null, out _);

    /// <summary>Whether the system library does the decoding (the managed decoder is the fallback).</summary>
    public static bool IsNative => nativeLoads && !ForceManaged;

    /// <summary>Tests switch the fallback on to check both decoders give the same answers.</summary>
    internal static bool ForceManaged { get; set; }

    /// <summary>
    /// The decoded bytes, up to <paramref name="keep"/> of them (the rest is decoded and checked, then
    /// dropped); throws <see cref="InvalidDataException"/> when the stream is damaged or ends early.
    /// </summary>
    public static GrowingBuffer Decode(ReadOnlySpan<byte> compressed, long keep) =>
        IsNative ? DecodeNative(compressed, keep) : DecodeManaged(compressed, keep);

    private static GrowingBuffer DecodeNative(ReadOnlySpan<byte> compressed, long keep)
    {
        var output = new GrowingBuffer(keep, compressed.Length);
        var scratch = new byte[64 * 1024];
        // libbz2 keeps a pointer to its stream record, so the record lives in native memory.
        var stream = (BzStream*)NativeMemory.AllocZeroed((nuint)sizeof(BzStream));
        try
        {
            if (BZ2_bzDecompressInit(stream, 0, 0) != 0) throw new InvalidDataException("the bzip2 decoder did not start");
            try
            {
                fixed (byte* input = compressed)
                {
                    stream->NextIn = input;
                    stream->AvailIn = (uint)compressed.Length;
                    while (true)
                    {
                        var target = output.FreeSpace(scratch);
                        int code;
                        fixed (byte* at = target)
                        {
                            stream->NextOut = at;
                            stream->AvailOut = (uint)target.Length;
                            code = BZ2_bzDecompress(stream);
                        }
                        output.Advance(target.Length - (int)stream->AvailOut, target, scratch);
                        if (code == StreamEnd) return output;
                        if (code != 0) throw new InvalidDataException($"bzip2 error {code}");
                        if (stream->AvailIn == 0 && stream->AvailOut != 0) throw new InvalidDataException("the bzip2 stream ends early");
                    }
                }
            }
            finally
            {
                BZ2_bzDecompressEnd(stream);
            }
        }
        finally
        {
            NativeMemory.Free(stream);
        }
    }

    private static GrowingBuffer DecodeManaged(ReadOnlySpan<byte> compressed, long keep)
    {
        var output = new GrowingBuffer(keep, compressed.Length);
        var scratch = new byte[64 * 1024];
        using var source = new BZip2InputStream(new MemoryStream(compressed.ToArray(), writable: false));
        while (true)
        {
            var target = output.FreeSpace(scratch);
            var read = source.Read(target);
            if (read == 0) return output;
            output.Advance(read, target, scratch);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BzStream
    {
        public byte* NextIn;
        public uint AvailIn;
        public uint TotalInLo32;
        public uint TotalInHi32;
        public byte* NextOut;
        public uint AvailOut;
        public uint TotalOutLo32;
        public uint TotalOutHi32;
        public void* State;
        public void* Alloc;
        public void* Free;
        public void* Opaque;
    }

    [DllImport(Library)] private static extern int BZ2_bzDecompressInit(BzStream* stream, int verbosity, int small);
    [DllImport(Library)] private static extern int BZ2_bzDecompress(BzStream* stream);
    [DllImport(Library)] private static extern int BZ2_bzDecompressEnd(BzStream* stream);
}
