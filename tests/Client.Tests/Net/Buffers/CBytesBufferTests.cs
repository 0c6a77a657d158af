using Client.Net;

namespace Client.Tests.Net;

public class CBytesBufferTests
{
    [Theory]
    [InlineData(0, 1024)]
    [InlineData(-5, 1024)]
    [InlineData(10, 10)]
    public void New_buffer_capacity(int asked, int capacity)
    {
        var buffer = new CBytesBuffer(asked);
        Assert.Equal(capacity, buffer.Length);
        Assert.Equal(0, buffer.DataSize);
        Assert.Equal(capacity, buffer.Len_free);
    }

    [Fact]
    public void Growth_doubles_and_keeps_data_in_order()
    {
        var buffer = new CBytesBuffer();
        var full = Enumerable.Range(0, 1024).Select(i => (byte)i).ToArray();
        Assert.Equal(1024, buffer.write(full, 1024, 0));
        Assert.Equal(1, buffer.write((byte)0xAB));
        Assert.Equal(2048, buffer.Length);
        Assert.Equal(1025, buffer.DataSize);
        Assert.Equal(full, buffer.Buffer.Take(1024));
        Assert.Equal(0xAB, buffer.Buffer[1024]);
    }

    [Fact]
    public void Write_grows_for_the_asked_count_but_appends_what_the_array_holds()
    {
        var buffer = new CBytesBuffer(4);
        buffer.write(new byte[4], 4, 0);
        Assert.Equal(3, buffer.write([1, 2, 3], 10, 0));
        Assert.Equal(16, buffer.Length);
        Assert.Equal(7, buffer.DataSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.write([1], 1, 5));
    }

    [Fact]
    public void Reads_and_pops()
    {
        var buffer = new CBytesBuffer();
        Assert.Equal(-1, buffer.read(out byte b));
        Assert.Equal(0, b);

        buffer.write([7, 8], 2, 0);
        Assert.Equal(0, buffer.read(out byte[]? bytes, 5));
        Assert.Equal(new byte[] { 7, 8 }, bytes);
        Assert.Equal(0, buffer.DataSize);

        buffer.write(new byte[40], 40, 0);
        Assert.Equal(-1, buffer.popBytes(0));
        Assert.Equal(40, buffer.DataSize);
        Assert.Equal(40, buffer.popBytes(100));
        Assert.Equal(0, buffer.DataSize);

        buffer.write([1, 2, 3, 4, 5], 5, 0);
        Assert.Equal(2, buffer.popBytes(2));
        Assert.Equal("030405", Hex.Data(buffer));
    }

    [Fact]
    public void Raw_data_pack_clone_and_text()
    {
        var buffer = new CBytesBuffer();
        Assert.Null(buffer.getRawData());
        buffer.write(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, 7, 0);
        Assert.Equal(7, buffer.getRawData()!.Length);
        Assert.Equal(0, buffer.DataSize);

        buffer.write(new byte[10], 10, 0);
        buffer.pack();
        Assert.Equal((10, 0), (buffer.Length, buffer.Len_free));
        buffer.write((byte)1);
        Assert.Equal(20, buffer.Length);

        var copy = new CBytesBuffer(buffer);
        Assert.Equal((buffer.Length, buffer.Len_free), (copy.Length, copy.Len_free));
        Assert.NotSame(buffer.Buffer, copy.Buffer);
        Assert.Equal("Parameter in Constructor is Null", Assert.Throws<CBufferException>(() => new CBytesBuffer((CBytesBuffer)null!)).Message);

        var text = new CBytesBuffer();
        Assert.Equal(0, text.write((string?)null));
        Assert.Equal(2, text.write("é"));
        Assert.Equal("C3A9", Hex.Data(text));
    }

    [Fact]
    public void Reader_is_strict_and_read_only()
    {
        var reader = new CBytesBufferReader([1, 2, 3, 4, 5, 9, 9], 5);
        Assert.Equal(5, reader.DataSize);
        Assert.Equal("exceed data length", Assert.Throws<CBufferException>(() => reader.read(out byte[]? _, 6)).Message);
        Assert.Equal(0, reader.getReadSize());
        Assert.Equal(0, reader.read(out byte first));
        Assert.Equal(1, first);
        Assert.Equal(9, reader.popBytes(9));
        Assert.Equal(0, reader.DataSize);
        Assert.Equal(5, reader.getReadSize());
        Assert.Throws<CBufferException>(() => reader.read(out byte _));
        Assert.Equal("not support this function", Assert.Throws<CBufferException>(() => reader.write([1], 1, 0)).Message);
        Assert.Throws<CBufferException>(() => CBufferFilter.writeuint8(reader, 1));
    }
}

public class CBytesBufferPoolTests
{
    private sealed class RecordingLua : Client.Script.IBaseLua
    {
        public readonly List<(string protocol, byte[] data)> Calls = [];

        public void SyncCallLua(string strFunctionName, string strEvent, object? objParam, int intEventType, bool blAdd)
        {
            var buffer = Client.Script.CLuaGlobalBufferFilter.getBytesBuffer((int)objParam!)!;
            Calls.Add((strEvent, buffer.Buffer.AsSpan(0, buffer.DataSize).ToArray()));
        }

        public void AsyncCallEvnetDispatch(string strEvent, object? objParam, int intEventType) { }
    }

    [Fact]
    public void Hand_over_copies_the_data_not_the_grown_storage()
    {
        var pool = new CBytesBufferPool();
        var payload = new CBytesBuffer(4 * 1024 * 1024);
        payload.write([1, 2, 3], 3, 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) pool.AddReceiveBuffer((uint)i, payload);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "each queued copy took the whole storage");

        var lua = new RecordingLua();
        pool.Feed(lua, "Execute_protocol");
        Assert.Equal(50, lua.Calls.Count);
        Assert.Equal(["0", "1"], lua.Calls.Take(2).Select(c => c.protocol));
        Assert.All(lua.Calls, c => Assert.Equal(new byte[] { 1, 2, 3 }, c.data));
    }
}
