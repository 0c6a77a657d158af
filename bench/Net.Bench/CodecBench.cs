/*
 * Times the buffer codec by writing 1,000 fields of five kinds into one reused buffer and reading
 * them back, both within a single benchmark call.
 */
using BenchmarkDotNet.Attributes;
using Client.Net;

namespace Net.Bench;

/// <summary>Encoding and decoding a payload of 1,000 mixed fields, as scripts read them from a buffer.</summary>
public class CodecBench
{
    public const int FIELDS = 1000;
    private readonly CBytesBuffer _buffer = new(16 * 1024);

    [Benchmark]
    public int EncodeDecode1000()
    {
        var buffer = _buffer;
        buffer.clear();
        // Each pass writes five fields, so 200 passes make up FIELDS.
        for (int i = 0; i < FIELDS / 5; i++)
        {
            CBufferFilter.writeuint8(buffer, (byte)i);
            CBufferFilter.writeuint32(buffer, (uint)i * 2654435761u);
            CBufferFilter.writestring(buffer, "player");
            CBufferFilter.writenumber(buffer, (ulong)i * 977);
            CBufferFilter.writeuint16(buffer, (ushort)i);
        }
        int sum = 0;
        for (int i = 0; i < FIELDS / 5; i++)
        {
            // The reads must follow the order of the writes above; the sum is returned so that the
            // decoded values are used.
            sum += CBufferFilter.readuint8(buffer);
            sum += (int)CBufferFilter.readuint32(buffer);
            sum += CBufferFilter.readstring(buffer).Length;
            sum += CBufferFilter.readnumber(buffer) is string ? 1 : 0;
            sum += CBufferFilter.readuint16(buffer);
        }
        return sum;
    }
}
