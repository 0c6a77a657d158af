using Client.Net;
using Client.Script;
using Vesko;

namespace Client.Tests.Net;

public sealed class ScriptBufferTests : IDisposable
{
    private readonly LuaState _lua = new();

    public ScriptBufferTests()
    {
        CLuaGlobalBufferFilter.Register(_lua.L);
        CLuaNetwork.Register(_lua.L);
        _lua.DoString("B = CLuaGlobalBufferFilter");
    }

    public void Dispose() => _lua.Dispose();

    private object? Eval(string chunk) => _lua.DoString("return " + chunk, "test", 1)[0];

    private string BytesOf(string id) => Hex.Data(CLuaGlobalBufferFilter.getBytesBuffer(Convert.ToInt32(Eval(id), System.Globalization.CultureInfo.InvariantCulture))!);

    private string ErrorOf(string chunk) => Assert.ThrowsAny<Exception>(() => _lua.DoString(chunk, "test")).Message;

    [Fact]
    public void Ids_are_new_each_time_and_a_freed_id_is_gone()
    {
        double first = (double)Eval("B.createBytesBuffer(0)")!;
        Assert.Equal(first + 1, (double)Eval("B.createBytesBuffer(16)")!);
        Assert.Equal(1024, CLuaGlobalBufferFilter.getBytesBuffer((int)first)!.Length);
        _lua.DoString("B.freeBytes(" + first + ")");
        Assert.Contains("Dictionary not contain such  CBytesBuffer :-1", ErrorOf("B.readuint8(" + first + ")"));
        Assert.Contains("Dictionary not contain such  CBytesBuffer :1\n", ErrorOf("B.readuint8('x')"));
        Assert.NotEqual(first, (double)Eval("B.createBytesBuffer(0)")!);
    }

    // Each row writes with the script functions and shows the bytes, then reads them back.
    [Theory]
    [InlineData("B.writesize(id, 300)", "FF2C01", "B.readsize(id)", 300.0)]
    [InlineData("B.writenumber(id, 0)", "01", "B.readnumber(id)", 0.0)]
    [InlineData("B.writenumber(id, '4294967296')", "050000000001000000", "B.readnumber(id)", "4294967296")]
    [InlineData("B.writenumber(id, 65535.9)", "03FFFF", "B.readnumber(id)", 65535.0)]
    [InlineData("B.writestring(id, nil)", "00", "B.readstring(id)", "")]
    [InlineData("B.writestring(id, 'é')", "02C3A9", "B.readstring(id)", "é")]
    [InlineData("B.writeuint8(id, 1, 258)", "02", "B.readuint8(id)", 2.0)]
    [InlineData("B.writeuint16(id, 70000)", "7011", "B.readuint16(id)", 4464.0)]
    [InlineData("B.writeuint32(id, 4294967295)", "FFFFFFFF", "B.readuint32(id)", 4294967295.0)]
    [InlineData("B.writeuint64(id, '18446744073709551615')", "FFFFFFFFFFFFFFFF", "B.readuint64(id)", "18446744073709551615")]
    public void Writes_and_reads(string write, string hex, string read, object value)
    {
        _lua.DoString("id = B.createBytesBuffer(0) " + write);
        Assert.Equal(hex, BytesOf("id"));
        Assert.Equal(value, Eval(read));
        Assert.Equal(0.0, Eval("B.get_buffer_size(id)"));
    }

    [Fact]
    public void Malformed_payloads_raise_in_the_script()
    {
        _lua.DoString("id = B.createBytesBuffer(0) B.writeuint8(id, 255) B.writeuint8(id, 44) B.writeuint8(id, 1) B.writeuint8(id, 97)");
        Assert.Contains("exceed data length", ErrorOf("B.readstring(id)"));
        Assert.Equal(4.0, Eval("B.get_buffer_size(id)"));
        _lua.DoString("B.clearBytesBuffer(id) B.writeuint8(id, 9)");
        Assert.Contains("unknown number tag 9", ErrorOf("B.readnumber(id)"));
        Assert.Contains("exceed data length", ErrorOf("B.readuint32(id)"));
        Assert.Contains("not an unsigned 64-bit number", ErrorOf("B.writenumber(id, -1)"));
        _lua.DoString("B.clearBytesBuffer(id)");
        Assert.Equal(0.0, Eval("B.readnumber(id)"));
    }

    [Fact]
    public void Bytes_move_between_buffers_without_stale_storage()
    {
        _lua.DoString("a = B.createBytesBuffer(0) B.writeuint8(a, 1) B.writeuint8(a, 2) B.writeuint8(a, 3) b = B.readbytes(a, 5)");
        Assert.Equal("010203", BytesOf("b"));
        Assert.Equal(0.0, Eval("B.get_buffer_size(a)"));
        // The 1024-byte storage of b holds 3 bytes: only those are appended.
        _lua.DoString("c = B.createBytesBuffer(0) B.writebytes(c, b)");
        Assert.Equal("010203", BytesOf("c"));
        _lua.DoString("B.packBytesBuffer(c)");
        Assert.Equal(3, CLuaGlobalBufferFilter.getBytesBuffer(Convert.ToInt32(Eval("c")))!.Length);
    }

    [Fact]
    public void Heartbeat_settings_take_their_defaults()
    {
        try
        {
            _lua.DoString("CLNetwork.SetHearBeat()");
            Assert.Equal(15000, CNetworkMonitor.heartbeat_rate);
            _lua.DoString("CLNetwork.SetHearBeat(0) CLNetwork.SetHearBeatProtocol(1879048194)");
            Assert.Equal((0, 0x70000002), (CNetworkMonitor.heartbeat_rate, CNetworkMonitor.heartbeat_protocol));
            _lua.DoString("local s = ConnectState.New('fail', 'h', 7, 3) s.port = 8 r = s.state .. s.ip .. s.port .. s.errcode");
            Assert.Equal("failh83", Eval("r"));
        }
        finally
        {
            CNetworkMonitor.heartbeat_rate = 20000;
            CNetworkMonitor.heartbeat_protocol = 0x70000001;
        }
    }
}
