/*
 * Tests the libraries a script can require, the protobuf module against Google's own C#
 * implementation, and the two hooks through which a LuaState obtains script text. Each test makes
 * its own state, so globals set by one script last only until that test ends. The protobuf tests
 * start from StateWithSchema, which leaves pb as a global, and move binary messages in and out
 * with PushBytesGlobal and BytesGlobal.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using static Vesko.LuaNative;

namespace Vesko.Tests;

public class ModuleTests
{
    [Fact]
    public void SystemModulesAreUsableFromAScript()
    {
        using var s = new LuaState();
        s.OpenSystemModules();
        // The clock's value changes, so only its type is returned. The parentheses round mime.b64
        // cut its results to one, which keeps the total at the four asked for.
        var r = s.DoString("""
            local cjson = require "cjson"
            local t = cjson.decode('{"a":[1,2,3],"b":"x"}')
            local lpeg = require "lpeg"
            local digits = lpeg.C(lpeg.R("09")^1)
            local socket = require "socket.core"
            local mime = require "mime.core"
            return cjson.encode({ n = #t.a }), digits:match("123abc"), type(socket.gettime()), (mime.b64("hi"))
            """, "t", 4);
        Assert.Equal(new object?[] { "{\"n\":3}", "123", "number", "aGk=" }, r);
    }

    [Fact]
    public void LuaJitLibrariesAreThere()
    {
        using var s = new LuaState();
        Assert.Equal(new object?[] { 6.0, "number" }, s.DoString("local ffi = require 'ffi' return bit.bor(2, 4), type(tonumber(ffi.new('int', 3)))", "t", 2));
    }

    [Fact]
    public void StructPacksUnpacksAndSizes()
    {
        using var s = new LuaState();
        // Without "!" nothing is aligned, so "<i2I4bd" takes 2 + 4 + 1 + 8 = 15 bytes and the next
        // position is 16. With "!4" the int in "bi" moves to offset 4, giving 8. "c0" takes its
        // length from the number read just before it, so "Bc0" yields only "abc".
        var r = s.DoString("""
            local struct = require "struct"
            local p = struct.pack("<i2I4bd", -2, 4000000000, -1, 1.5)
            local a, b, c, d, nxt = struct.unpack("<i2I4bd", p)
            local be = struct.pack(">H", 0x0102)
            local s1, n2 = struct.unpack("s", struct.pack("s", "zero"))
            local cs = struct.unpack("Bc0", struct.pack("Bc3", 3, "abc"))
            return #p, a, b, c, d, nxt, be:byte(1), struct.size("<i2I4bd"), struct.size("!4bi"), s1, cs
            """, "t", 11);
        Assert.Equal(new object?[] { 15.0, -2.0, 4000000000.0, -1.0, 1.5, 16.0, 1.0, 15.0, 8.0, "zero", "abc" }, r);
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("require('struct').unpack('i4', 'ab')", "t"));
        Assert.Contains("data string too short", e.LuaMessage);
        e = Assert.Throws<LuaScriptException>(() => s.DoString("require('struct').pack('q', 1)", "t"));
        Assert.Contains("invalid format option 'q'", e.LuaMessage);
    }

    /// <summary>
    /// Builds the binary FileDescriptorSet that pb.load takes, reparsing each file's descriptor
    /// from its serialized form.
    /// </summary>
    static byte[] SchemaSet(params FileDescriptor[] files)
    {
        var set = new FileDescriptorSet();
        foreach (var f in files) set.File.Add(FileDescriptorProto.Parser.ParseFrom(f.SerializedData));
        return set.ToByteArray();
    }

    /// <summary>
    /// The caller owns the returned state and must dispose it. A schema that fails to load stops
    /// the test here, before any message is tried.
    /// </summary>
    static LuaState StateWithSchema()
    {
        var s = new LuaState();
        PushBytesGlobal(s, "schema", SchemaSet(DescriptorReflection.Descriptor, TimestampReflection.Descriptor, WrappersReflection.Descriptor));
        Assert.Equal(true, s.DoString("pb = require 'pb' return pb.load(schema)", "t", 1)[0]);
        return s;
    }

    /// <summary>
    /// Pushes the key, then the value, because lua_rawset expects that order and pops both, leaving
    /// the stack level. The value goes over as bytes, so data that is not valid text survives.
    /// </summary>
    static void PushBytesGlobal(LuaState s, string name, byte[] bytes)
    {
        LuaStrings.Push(s.L, name);
        LuaStrings.Push(s.L, bytes.AsSpan());
        lua_rawset(s.L, LUA_GLOBALSINDEX);
    }

    static byte[] BytesGlobal(LuaState s, string name)
    {
        LuaStrings.Push(s.L, name);
        lua_rawget(s.L, LUA_GLOBALSINDEX);
        // Read before the pop, since Lua may collect a string that is no longer on the stack.
        var b = LuaStrings.ReadBytes(s.L, -1);
        lua_pop(s.L, 1);
        return b;
    }

    [Fact]
    public void PbDecodesAndReencodesARealSchemaMessage()
    {
        using var s = StateWithSchema();
        var original = FileDescriptorProto.Parser.ParseFrom(DescriptorReflection.Descriptor.SerializedData);
        PushBytesGlobal(s, "data", original.ToByteArray());
        // Lua lists start at 1, so message_type[1] is the first message of the file. The encoded
        // copy stays in the global again, from which it is parsed and compared as a message; the
        // bytes themselves need not be identical.
        var r = s.DoString("""
            local m = pb.decode("google.protobuf.FileDescriptorProto", data)
            local first = m.message_type[1]
            again = pb.encode("google.protobuf.FileDescriptorProto", m)
            return m.name, m.package, first.name, first.field[1].name, first.field[1].label, #m.message_type
            """, "t", 6);
        Assert.Equal("google/protobuf/descriptor.proto", r[0]);
        Assert.Equal("google.protobuf", r[1]);
        Assert.Equal("FileDescriptorSet", r[2]);
        Assert.Equal("file", r[3]);
        Assert.Equal(3.0, r[4]); // LABEL_REPEATED
        Assert.Equal((double)original.MessageType.Count, r[5]);
        Assert.Equal(original, FileDescriptorProto.Parser.ParseFrom(BytesGlobal(s, "again")));
    }

    [Fact]
    public void PbCarriesScalarsBytesAndSixtyFourBitText()
    {
        using var s = StateWithSchema();
        // 64-bit values travel as decimal text because a Lua number is a double, exact for
        // integers only up to 2^53: 18446744073709551615 would round to 2^64. The escapes in raw
        // are Lua's, as a C# raw string leaves them alone, and give the bytes 0, 255 and 1.
        s.DoString("""
            ts = pb.encode("google.protobuf.Timestamp", { seconds = "-62135596800", nanos = 5 })
            big = pb.encode("google.protobuf.UInt64Value", { value = "18446744073709551615" })
            dbl = pb.encode("google.protobuf.DoubleValue", { value = 0.1 })
            raw = pb.encode("google.protobuf.BytesValue", { value = "\0\255\1" })
            back = pb.decode("google.protobuf.UInt64Value", big).value
            """, "t");
        var ts = Timestamp.Parser.ParseFrom(BytesGlobal(s, "ts"));
        Assert.Equal(-62135596800L, ts.Seconds);
        Assert.Equal(5, ts.Nanos);
        Assert.Equal(ulong.MaxValue, UInt64Value.Parser.ParseFrom(BytesGlobal(s, "big")).Value);
        Assert.Equal(0.1, DoubleValue.Parser.ParseFrom(BytesGlobal(s, "dbl")).Value);
        Assert.Equal(new byte[] { 0, 255, 1 }, BytesValue.Parser.ParseFrom(BytesGlobal(s, "raw")).Value.ToByteArray());
        Assert.Equal("18446744073709551615", s.GetGlobal("back"));
        // Even a small 64-bit value comes back as text, so a script has to convert it before
        // comparing it with a number.
        PushBytesGlobal(s, "neg", new Int64Value { Value = -5 }.ToByteArray());
        Assert.Equal("-5", s.DoString("return pb.decode('google.protobuf.Int64Value', neg).value", "t", 1)[0]);
    }

    [Fact]
    public void PbRefusesBadInputWithAClearError()
    {
        using var s = StateWithSchema();
        // Byte 10 announces a length-delimited field 1, and 255 has the continuation bit set with
        // nothing after it, so the length never ends. pb.load reports this as nil plus a message,
        // whereas pb.decode and pb.encode below raise.
        var r = s.DoString("return pb.load('\\10\\255')", "t", 2);
        Assert.Null(r[0]);
        Assert.Contains("pb.load", (string)r[1]!);
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("pb.decode('google.protobuf.Timestamp', '\\8\\255')", "t"));
        Assert.Contains("truncated", e.LuaMessage);
        e = Assert.Throws<LuaScriptException>(() => s.DoString("pb.encode('google.protobuf.Timestamp', { seconds = {} })", "t"));
        Assert.Contains("Timestamp.seconds", e.LuaMessage);
        e = Assert.Throws<LuaScriptException>(() => s.DoString("pb.encode('no.Such', {})", "t"));
        Assert.Contains("unknown message type", e.LuaMessage);
    }

    [Fact]
    public void RequireGoesThroughTheModuleLoader()
    {
        using var s = new LuaState();
        var asked = new List<string>();
        // The loader gets the name as the script wrote it, dots included, and answers with source
        // bytes or null for "not found". The "game.util" source starts with a byte order mark,
        // which must be skipped for the chunk to compile. "broken" is found but does not compile,
        // so its error must differ from that of a missing module.
        s.ModuleLoader = name =>
        {
            asked.Add(name);
            return name switch
            {
                "game.util" => Encoding.UTF8.GetBytes("\uFEFFreturn { twice = function(x) return 2 * x end }"),
                "broken" => Encoding.UTF8.GetBytes("return {"),
                _ => null,
            };
        };
        Assert.Equal(8.0, s.DoString("return require('game.util').twice(4)", "t", 1)[0]);
        var e = Assert.Throws<LuaScriptException>(() => s.DoString("require 'missing.module'", "t"));
        Assert.Contains("no script 'missing.module' found by the script loader", e.LuaMessage);
        e = Assert.Throws<LuaScriptException>(() => s.DoString("require 'broken'", "t"));
        Assert.Contains("error loading module 'broken'", e.LuaMessage);
        Assert.Contains("game.util", asked);
    }

    [Fact]
    public void BaseScriptRunsThroughTheScriptReaderWhenAskedFor()
    {
        using (var off = new LuaState(openBaseVesko: false))
        {
            off.Start();
            Assert.Null(off.GetGlobal("Bounds"));
        }
        using var s = new LuaState(openBaseVesko: true);
        var read = new List<string>();
        // Set before Start, which reads the base script through it. The wrapper records each name,
        // so the check below also proves that vesko.lua is read exactly once.
        s.ScriptReader = name => { read.Add(name); return BaseScript.Read(name); };
        s.Start();
        Assert.Equal(["vesko.lua"], read);
        Assert.NotNull(s.BoundsNew);
        Assert.NotNull(s.RayGet);
        Assert.NotNull(s.TouchNew);
        // A box of size (2, 4, 6) round the origin reaches to (1, 2, 3), so Contains is tried on a
        // corner and must count the border as inside. The ray's direction has length 5, yet
        // GetPoint(2) must give z = 2, not 10, which holds only if the direction is normalized.
        var r = s.DoString("""
            local b = Bounds.New({ x = 0, y = 0, z = 0 }, { x = 2, y = 4, z = 6 })
            local c, size = Bounds.Get(b)
            local ray = Ray.New({ x = 0, y = 0, z = 0 }, { x = 0, y = 0, z = 5 })
            return size.y, b:Contains({ x = 1, y = 2, z = 3 }), ray:GetPoint(2).z, IsNull(nil)
            """, "t", 4);
        Assert.Equal(new object?[] { 4.0, true, 2.0, true }, r);
        Assert.True(File.Exists(BaseScript.FilePath));
    }
}
