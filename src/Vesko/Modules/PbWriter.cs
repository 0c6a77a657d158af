/*
 * Appends wire-format values to one byte array that grows on demand, and hands out the filled part
 * as a span.
 */
namespace Vesko.Modules;

/// <summary>Writes the protocol-buffer wire format into a growing buffer.</summary>
public sealed class PbWriter
{
    byte[] _buf = new byte[64];
    int _len;

    /// <summary>
    /// A view of the live buffer, so take it after the last write.
    /// </summary>
    public ReadOnlySpan<byte> AsSpan() => _buf.AsSpan(0, _len);

    /// <summary>
    /// At least doubles the array, or grows to the exact need if that is larger.
    /// </summary>
    void Ensure(int n)
    {
        if (_len + n <= _buf.Length) return;
        Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
    }

    public void Varint(ulong v)
    {
        // Ten bytes hold any 64-bit value at seven bits each. 300 becomes AC 02.
        Ensure(10);
        while (v >= 0x80) { _buf[_len++] = (byte)(v | 0x80); v >>= 7; }
        _buf[_len++] = (byte)v;
    }

    public void Tag(int number, int wire) => Varint(((ulong)(uint)number << 3) | (uint)wire);

    public void Fixed32(uint v)
    {
        Ensure(4);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(_len), v);
        _len += 4;
    }

    public void Fixed64(ulong v)
    {
        Ensure(8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(_len), v);
        _len += 8;
    }

    public void Bytes(ReadOnlySpan<byte> b)
    {
        Varint((ulong)b.Length);
        Ensure(b.Length);
        b.CopyTo(_buf.AsSpan(_len));
        _len += b.Length;
    }
}
