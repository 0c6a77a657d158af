using System.Buffers.Binary;
using System.Numerics;
using ICSharpCode.SharpZipLib.BZip2;

namespace Revurar;

/// <summary>
/// Binary patches in the bsdiff 4 format: a 32-byte header ("BSDIFF40", the compressed sizes of the
/// control and diff blocks, the new size), then three bzip2 streams: control triples, diff bytes and
/// extra bytes. The reference tools read and write the same files.
/// </summary>
internal static class BsdiffPatch
{
    private static ReadOnlySpan<byte> Signature => "BSDIFF40"u8;
    private const int HeaderSize = 32;

    /// <summary>Patches this large are decoded on three threads, one a stream; smaller ones on the caller's.</summary>
    private const int ParallelFrom = 64 * 1024;

    /// <summary>
    /// Applies a patch to the old bytes; refuses damaged patches and copies outside the old bytes.
    /// The three streams are each decoded to their end-of-stream mark first, so a damaged block fails
    /// the patch even where its bytes would not be used, and the new file is only allocated once the
    /// decoded data proves the size the header claims.
    /// </summary>
    public static byte[] Apply(ReadOnlySpan<byte> old, byte[] patch)
    {
        if (patch.Length < HeaderSize || !patch.AsSpan(0, 8).SequenceEqual(Signature))
            throw Corrupt("not a bsdiff 4 patch (bad header)");
        var controlLength = ReadOffset(patch.AsSpan(8));
        var diffLength = ReadOffset(patch.AsSpan(16));
        var newSize = ReadOffset(patch.AsSpan(24));
        // Compared by subtraction: sizes from the file may be near 2^63, and their sum would wrap.
        if (controlLength < 0 || diffLength < 0 || newSize < 0 ||
            controlLength > patch.Length - HeaderSize || diffLength > patch.Length - HeaderSize - controlLength)
            throw Corrupt("the patch header gives impossible sizes");
        if (newSize > Array.MaxLength) throw Corrupt("the patched file would be too large");

        var controlStart = HeaderSize;
        var diffStart = controlStart + (int)controlLength;
        var extraStart = diffStart + (int)diffLength;
        GrowingBuffer control, diff, extra;
        try
        {
            if (patch.Length >= ParallelFrom)
            {
                var diffTask = Task.Run(() => Bzip2Stream.Decode(patch.AsSpan(diffStart, (int)diffLength), newSize));
                var extraTask = Task.Run(() => Bzip2Stream.Decode(patch.AsSpan(extraStart), newSize));
                try
                {
                    control = Bzip2Stream.Decode(patch.AsSpan(controlStart, (int)controlLength), ControlLimit(newSize));
                }
                finally
                {
                    // Both decoders finish before anything is thrown, so none outlives the call.
                    try { Task.WaitAll(diffTask, extraTask); } catch (AggregateException) { }
                }
                diff = diffTask.GetAwaiter().GetResult();
                extra = extraTask.GetAwaiter().GetResult();
            }
            else
            {
                control = Bzip2Stream.Decode(patch.AsSpan(controlStart, (int)controlLength), ControlLimit(newSize));
                diff = Bzip2Stream.Decode(patch.AsSpan(diffStart, (int)diffLength), newSize);
                extra = Bzip2Stream.Decode(patch.AsSpan(extraStart), newSize);
            }
        }
        catch (Exception e) when (e is not RevurarException)
        {
            throw Corrupt($"the patch data is damaged ({e.Message})");
        }
        var (addTotal, copyTotal) = CheckControl(control.Span, old.Length, newSize);
        if (diff.Length < addTotal) throw Corrupt("the diff block of the patch ends early");
        if (extra.Length < copyTotal) throw Corrupt("the extra block of the patch ends early");
        return Assemble(old, control.Span, diff.Span, extra.Span, newSize);
    }

    /// <summary>Room for one triple a new byte and one more: a triple that moves nothing is useless.</summary>
    private static long ControlLimit(long newSize) => Math.Min(Array.MaxLength, 24 * (newSize + 1));

    /// <summary>Walks the triples as the patch will and checks each; returns the diff and extra bytes they use.</summary>
    private static (long Add, long Copy) CheckControl(ReadOnlySpan<byte> control, int oldLength, long newSize)
    {
        long oldPos = 0, newPos = 0, addTotal = 0, copyTotal = 0;
        var at = 0;
        while (newPos < newSize)
        {
            if (control.Length - at < 24) throw Corrupt("the control block of the patch ends early");
            var add = ReadOffset(control[at..]);
            var copy = ReadOffset(control[(at + 8)..]);
            var seek = ReadOffset(control[(at + 16)..]);
            at += 24;
            if (add < 0 || copy < 0 || add > newSize - newPos)
                throw Corrupt("a control triple reaches past the end of the new file");
            if (add > 0 && (oldPos < 0 || oldPos > oldLength - add))
                throw Corrupt("the patch copies from past the end of the old file");
            newPos += add;
            oldPos += add;
            if (copy > newSize - newPos) throw Corrupt("a control triple reaches past the end of the new file");
            newPos += copy;
            addTotal += add;
            copyTotal += copy;
            oldPos = seek >= 0 ? (oldPos > long.MaxValue - seek ? long.MaxValue : oldPos + seek)
                : (oldPos < long.MinValue - seek ? long.MinValue : oldPos + seek);
        }
        return (addTotal, copyTotal);
    }

    /// <summary>Builds the new file from checked triples and decoded bytes that are known to suffice.</summary>
    private static byte[] Assemble(ReadOnlySpan<byte> old, ReadOnlySpan<byte> control, ReadOnlySpan<byte> diff, ReadOnlySpan<byte> extra, long newSize)
    {
        // Every byte is written below: the checked triples cover the new file exactly.
        var result = GC.AllocateUninitializedArray<byte>((int)newSize);
        long oldPos = 0;
        int newPos = 0, diffPos = 0, extraPos = 0, at = 0;
        while (newPos < newSize)
        {
            var add = (int)ReadOffset(control[at..]);
            var copy = (int)ReadOffset(control[(at + 8)..]);
            var seek = ReadOffset(control[(at + 16)..]);
            at += 24;
            var target = result.AsSpan(newPos, add);
            diff.Slice(diffPos, add).CopyTo(target);
            if (add > 0) AddInto(target, old.Slice((int)oldPos, add));
            diffPos += add;
            newPos += add;
            oldPos += add;
            extra.Slice(extraPos, copy).CopyTo(result.AsSpan(newPos, copy));
            extraPos += copy;
            newPos += copy;
            oldPos = seek >= 0 ? (oldPos > long.MaxValue - seek ? long.MaxValue : oldPos + seek)
                : (oldPos < long.MinValue - seek ? long.MinValue : oldPos + seek);
        }
        return result;
    }

    /// <summary>Makes a patch from old to new with the bsdiff algorithm over a suffix array of the old bytes.</summary>
    public static byte[] Create(byte[] old, byte[] @new)
    {
        var I = SuffixSort.Build(old);
        var controlStream = new MemoryStream();
        var diffBytes = new MemoryStream();
        var extraBytes = new MemoryStream();
        Span<byte> triple = stackalloc byte[24];
        int oldSize = old.Length, newSize = @new.Length;
        int scan = 0, len = 0, pos = 0, lastScan = 0, lastPos = 0, lastOffset = 0;
        var diffBuffer = new byte[0];
        while (scan < newSize)
        {
            var oldScore = 0;
            var scsc = scan += len;
            for (; scan < newSize; scan++)
            {
                len = Search(I, old, @new.AsSpan(scan), 0, oldSize, out pos);
                for (; scsc < scan + len; scsc++)
                    if (scsc + lastOffset < oldSize && old[scsc + lastOffset] == @new[scsc]) oldScore++;
                if ((len == oldScore && len != 0) || len > oldScore + 8) break;
                if (scan + lastOffset < oldSize && old[scan + lastOffset] == @new[scan]) oldScore--;
            }
            if (len == oldScore && scan != newSize) continue;

            int s = 0, sf = 0, lenF = 0;
            for (var i = 0; lastScan + i < scan && lastPos + i < oldSize;)
            {
                if (old[lastPos + i] == @new[lastScan + i]) s++;
                i++;
                if (s * 2 - i > sf * 2 - lenF) { sf = s; lenF = i; }
            }
            var lenB = 0;
            if (scan < newSize)
            {
                s = 0;
                var sb = 0;
                for (var i = 1; scan >= lastScan + i && pos >= i; i++)
                {
                    if (old[pos - i] == @new[scan - i]) s++;
                    if (s * 2 - i > sb * 2 - lenB) { sb = s; lenB = i; }
                }
            }
            if (lastScan + lenF > scan - lenB)
            {
                var overlap = lastScan + lenF - (scan - lenB);
                s = 0;
                int ss = 0, lenS = 0;
                for (var i = 0; i < overlap; i++)
                {
                    if (@new[lastScan + lenF - overlap + i] == old[lastPos + lenF - overlap + i]) s++;
                    if (@new[scan - lenB + i] == old[pos - lenB + i]) s--;
                    if (s > ss) { ss = s; lenS = i + 1; }
                }
                lenF += lenS - overlap;
                lenB -= lenS;
            }
            if (diffBuffer.Length < lenF) diffBuffer = new byte[Math.Max(lenF, diffBuffer.Length * 2)];
            for (var i = 0; i < lenF; i++) diffBuffer[i] = (byte)(@new[lastScan + i] - old[lastPos + i]);
            diffBytes.Write(diffBuffer, 0, lenF);
            var extraLength = scan - lenB - (lastScan + lenF);
            extraBytes.Write(@new, lastScan + lenF, extraLength);
            WriteOffset(triple, lenF);
            WriteOffset(triple[8..], extraLength);
            WriteOffset(triple[16..], pos - lenB - (lastPos + lenF));
            controlStream.Write(triple);
            lastScan = scan - lenB;
            lastPos = pos - lenB;
            lastOffset = pos - scan;
        }

        var output = new MemoryStream();
        output.Write(new byte[HeaderSize]);
        var controlLength = Compress(controlStream, output);
        var diffLength = Compress(diffBytes, output);
        Compress(extraBytes, output);
        var bytes = output.ToArray();
        Signature.CopyTo(bytes);
        WriteOffset(bytes.AsSpan(8), controlLength);
        WriteOffset(bytes.AsSpan(16), diffLength);
        WriteOffset(bytes.AsSpan(24), newSize);
        return bytes;
    }

    private static int Search(int[] I, byte[] old, ReadOnlySpan<byte> target, int start, int end, out int pos)
    {
        while (end - start >= 2)
        {
            var middle = start + (end - start) / 2;
            var suffix = old.AsSpan(I[middle]);
            var length = Math.Min(suffix.Length, target.Length);
            if (suffix[..length].SequenceCompareTo(target[..length]) < 0) start = middle;
            else end = middle;
        }
        var x = target.CommonPrefixLength(old.AsSpan(I[start]));
        var y = target.CommonPrefixLength(old.AsSpan(I[end]));
        if (x > y)
        {
            pos = I[start];
            return x;
        }
        pos = I[end];
        return y;
    }

    private static long Compress(MemoryStream source, MemoryStream output)
    {
        var before = output.Length;
        using (var bzip = new BZip2OutputStream(output, 9) { IsStreamOwner = false })
            bzip.Write(source.GetBuffer(), 0, (int)source.Length);
        return output.Length - before;
    }

    /// <summary>Adds the old bytes onto the diff bytes, a vector at a time.</summary>
    private static void AddInto(Span<byte> target, ReadOnlySpan<byte> old)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i + Vector<byte>.Count <= target.Length; i += Vector<byte>.Count)
                (new Vector<byte>(target[i..]) + new Vector<byte>(old[i..])).CopyTo(target[i..]);
        }
        for (; i < target.Length; i++) target[i] += old[i];
    }

    /// <summary>The format's 64-bit numbers: magnitude in the low 63 bits, sign in the top bit.</summary>
    internal static long ReadOffset(ReadOnlySpan<byte> bytes)
    {
        var raw = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
        var magnitude = (long)(raw & 0x7FFFFFFFFFFFFFFF);
        return (raw & 0x8000000000000000) != 0 ? -magnitude : magnitude;
    }

    internal static void WriteOffset(Span<byte> bytes, long value)
    {
        var raw = value < 0 ? (ulong)(-value) | 0x8000000000000000 : (ulong)value;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, raw);
    }

    private static RevurarException Corrupt(string message) => new(ResultCodes.Corrupt, message);
}
