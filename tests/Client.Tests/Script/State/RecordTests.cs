using Client.Script;
using Client.Tests.Core;

namespace Client.Tests.Script;

public class RecordTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void KeysBecomeTextsAndValuesNumbersTextsMapsOrNothing()
    {
        var map = MyEditor.UnSerialLuaString("""
            local base = 2
            return { 1, 2, 3, x = "01", ["05"] = 5, flag = true, half = base + 0.5, sub = { name = "a" .. "b" }, [2.5] = "k" }
            """)!;
        Assert.Equal(1.0, map["1"]);
        Assert.Equal(3.0, map["3"]);
        Assert.Equal("01", map["x"]);
        Assert.Equal(5.0, map["5"]);
        Assert.True(map.ContainsKey("flag"));
        Assert.Null(map["flag"]);
        Assert.Equal(2.5, map["half"]);
        Assert.Equal("ab", ((Dictionary<string, object?>)map["sub"]!)["name"]);
        Assert.Equal("k", map["2.5"]);
    }

    [Fact]
    public void TheLastResultCountsAndASharedSubTableIsNoCycle()
    {
        var map = MyEditor.UnSerialLuaString("local s = { v = 1 } return 5, { a = s, b = { c = s } }")!;
        Assert.Equal(1.0, ((Dictionary<string, object?>)map["a"]!)["v"]);
        var b = (Dictionary<string, object?>)map["b"]!;
        Assert.Equal(1.0, ((Dictionary<string, object?>)b["c"]!)["v"]);
    }

    [Theory]
    [InlineData("return os.execute('true')", "os")]
    [InlineData("return io.open('/etc/passwd')", "io")]
    [InlineData("return loadstring('return {}')()", "loadstring")]
    [InlineData("return dofile('/etc/passwd')", "dofile")]
    [InlineData("return getfenv(2).os", "getfenv")]
    [InlineData("while true do end", "too long")]
    // Backtracking that would run for hours inside one native call, out of the count hook's reach.
    [InlineData("return { ('a'):rep(40):find(('a-'):rep(20) .. 'b') }", "find")]
    [InlineData("return { string.gsub(('a'):rep(40), ('a-'):rep(20) .. 'b', '') }", "gsub")]
    [InlineData("local t = {} t.me = t return t", "inside itself")]
    [InlineData("return { [1] = 'a', ['1'] = 'b' }", "twice")]
    [InlineData("return { [{}] = 1 }", "key of type")]
    [InlineData("return 5", "not a table")]
    [InlineData("x = {}", "not a table")]
    [InlineData("return {", "record")]
    public void UnsafeOrMalformedRecordsAreRejectedWithAReason(string record, string reason)
    {
        Assert.Null(MyEditor.UnSerialLuaString(record));
        Assert.Contains(_fixture.EngineLog, line => line.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    // Strings the string functions would take or make past their cap, as calls and as methods.
    [InlineData("return { string.rep('x', 2^31) }", "limited to 4194304 bytes")]
    [InlineData("local s = ('x'):rep(2^24) for i = 1, 1e6 do local u = s:upper() end return {}", "limited to 4194304 bytes")]
    [InlineData("local t = {} for i = 1, 300 do t[i] = ('x'):rep(2^15) end return { table.concat(t) }", "limited to 4194304 bytes")]
    // Every allocation counts against the memory budget, concatenation included.
    [InlineData("local s = 'x' while true do s = s .. s end", "more than 64 MB of memory")]
    [InlineData("local t = {} for i = 1, 40 do t[i] = ('x'):rep(2^21) .. i end return t", "more than 64 MB of memory")]
    public void RecordsOverTheirStringOrMemoryLimitsFailAndYieldNothing(string record, string reason)
    {
        Assert.Null(MyEditor.UnSerialLuaString(record));
        Assert.Contains(_fixture.EngineLog, line => line.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(1.0, MyEditor.UnSerialLuaString("return { 1 }")!["1"]);
    }

    [Fact]
    public void ARecordInsideItsInstructionLimitIsStoppedAtItsDeadline()
    {
        // About five instructions an iteration around a native call of a few milliseconds: hours inside the instruction limit.
        Assert.Null(MyEditor.UnSerialLuaString("local s = ('x'):rep(2^22) for i = 1, 1e6 do local u = s:upper() end return {}", 0.2));
        Assert.Contains(_fixture.EngineLog, line => line.Contains("ran too long (more than 0.2 s)", StringComparison.Ordinal));
    }

    [Fact]
    public void ARecordCatchingItsOwnStopIsStillStopped()
    {
        Assert.Null(MyEditor.UnSerialLuaString("local ok = pcall ~= nil while true do local _ = ok end"));
        Assert.Null(MyEditor.UnSerialLuaString("return coroutine.wrap(function() while true do end end)()"));
    }

    [Fact]
    public void PrecompiledChunksAreRefused()
    {
        var bytecode = "\u001bLJ\u0002\u0000";
        Assert.Null(MyEditor.UnSerialLuaString(bytecode));
        Assert.Contains(_fixture.EngineLog, line => line.Contains("precompiled", StringComparison.Ordinal));
    }

    [Fact]
    public void SharedSubTablesThatWouldExpandPastTheCapAreRefused()
    {
        // 40 levels of a table used twice: 2^40 maps if expanded.
        var record = "local t = { v = 1 } for i = 1, 40 do t = { a = t, b = t } end return t";
        Assert.Null(MyEditor.UnSerialLuaString(record));
        var deep = "local t = {} for i = 1, 200 do t = { t } end return t";
        Assert.Null(MyEditor.UnSerialLuaString(deep));
        Assert.Contains(_fixture.EngineLog, line => line.Contains("deeper", StringComparison.Ordinal));
    }
}
