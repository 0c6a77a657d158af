/*
 * Compares cutting framed messages out of a byte stream with copying their payloads. Setup must
 * run first: it draws the sizes, fills the payloads and frames them into one wire image. Both
 * benchmarks then cover the same messages, one copying from _payloads, the other feeding _wire
 * chunk by chunk through _received and _framing.
 */
using BenchmarkDotNet.Attributes;
using Client.Net;

namespace Net.Bench;

/// <summary>
/// Cutting 64 MB of messages (sizes spread evenly on a log scale from 10 to 70,000 bytes) out of
/// receives of 10,240 bytes, against one block copy of each message's bytes.
/// </summary>
public class FramingBench
{
    public const int TOTAL = 64 * 1024 * 1024;
    private byte[] _wire = [];
    private byte[] _payloads = [];
    private int[] _sizes = [];
    private readonly byte[] _target = new byte[70000];
    private readonly CBytesBuffer _received = new();
    private readonly CDataPackage _package = new();
    private readonly CPacketFraming _framing = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var sizes = new List<int>();
        long total = 0;
        while (total < TOTAL)
        {
            // Uniform in the logarithm: a draw of 0.5 gives the square root of 10 * 70,000, about
            // 837 bytes.
            int size = (int)Math.Round(Math.Exp(Math.Log(10) + random.NextDouble() * (Math.Log(70000) - Math.Log(10))));
            sizes.Add(size);
            total += size;
        }
        _sizes = [.. sizes];
        _payloads = new byte[total];
        random.NextBytes(_payloads);
        var wire = new CBytesBuffer((int)(total + total / 1000 + 64));
        var sender = new CPacketFraming();
        int offset = 0;
        foreach (int size in _sizes)
        {
            sender.Frame(wire, 1, _payloads.AsSpan(offset, size));
            offset += size;
        }
        _wire = wire.getRawData()!;
    }

    public int MessageCount => _sizes.Length;

    [Benchmark(Baseline = true)]
    public int CopyEachMessage()
    {
        int offset = 0;
        foreach (int size in _sizes)
        {
            Buffer.BlockCopy(_payloads, offset, _target, 0, size);
            offset += size;
        }
        return offset;
    }

    [Benchmark]
    public int CutReceivedMessages()
    {
        int messages = 0;
        for (int offset = 0; offset < _wire.Length; offset += CNetworkMonitor.RECEIVE_SIZE)
        {
            // The last chunk may be shorter. A chunk can complete several messages or none, so the
            // inner loop takes what is ready and the remainder waits for the next write.
            _received.write(_wire, Math.Min(CNetworkMonitor.RECEIVE_SIZE, _wire.Length - offset), offset);
            while (_framing.Next(_received, _package)) messages++;
        }
        if (messages != _sizes.Length) throw new InvalidOperationException("framing lost messages");
        return messages;
    }
}
