/*
 * Implements a schema-driven codec that Lua calls through a table of three functions. Loading
 * parses a binary schema into the PbSchema kept for that state, and encode and decode look their
 * message type up there, so a schema has to be loaded before either can succeed. Encoding walks
 * the schema's fields, pulls each value from the Lua table by name and writes it to a PbWriter,
 * with a fresh writer for each length-prefixed part. Decoding walks the bytes with a PbReader,
 * finds fields by number and builds Lua tables on the stack. Both directions recurse for nested
 * messages and share one depth limit.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using static Vesko.LuaNative;
using F = Vesko.Modules.PbSchema.Field;

namespace Vesko.Modules;

/// <summary>
/// The module "pb", a small protocol-buffer codec: pb.load(schemaSet) reads a binary schema set
/// (a descriptor set) and returns true, or nil and the reason; pb.encode(typeName, table) gives the
/// message bytes; pb.decode(typeName, bytes) gives a table. Fields are keyed by name; repeated
/// fields are arrays; nested messages are tables; enums are numbers (names are accepted when
/// encoding); 64-bit integers decode to decimal text and encode from numbers or decimal text.
/// Each state has its own schema.
/// </summary>
public static unsafe class PbModule
{
    /// <summary>
    /// The root message is depth 0, so 64 levels below it pass and depth 65 is refused. This also
    /// ends the recursion when a Lua table contains itself through a recursive message type.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// Entries are matched by reference to the LuaState and do not keep it alive, so a schema can
    /// be collected together with its state. The first lookup for a state creates an empty schema.
    /// </summary>
    static readonly ConditionalWeakTable<LuaState, PbSchema> s_schemas = new();

    public static PbSchema SchemaOf(LuaState state) => s_schemas.GetOrCreateValue(state);

    public static void Preload(LuaState state) => ModulePreload.Add(state, "pb", new ManagedFunction(&Open));

    /// <summary>
    /// The new table must be on top of the stack at each AddFunction call, since that helper stores
    /// into whatever is on top. The table is then the single result that require receives.
    /// </summary>
    static int Open(IntPtr L)
    {
        lua_createtable(L, 0, 3);
        var s = LuaState.FromCallback(L);
        StructModule.AddFunction(s, L, "load", new ManagedFunction(&Load));
        StructModule.AddFunction(s, L, "encode", new ManagedFunction(&Encode));
        StructModule.AddFunction(s, L, "decode", new ManagedFunction(&Decode));
        return 1;
    }

    /// <summary>
    /// A malformed schema is an ordinary result for the script, nil and a message, while a wrong
    /// argument type is thrown. Types from earlier successful loads stay registered after a
    /// failure.
    /// </summary>
    static int Load(IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw ObjectTranslator.BadArgument(L, 1, "string");
        var bytes = LuaStrings.ReadBytes(L, 1);
        try
        {
            SchemaOf(LuaState.FromCallback(L)).Load(bytes);
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (FormatException e)
        {
            lua_pushnil(L);
            LuaStrings.Push(L, "pb.load: " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Resolves argument 1 for both encode and decode. FindMessage drops leading dots, so
    /// ".game.Login" and "game.Login" name the same type.
    /// </summary>
    static PbSchema.Message MessageArg(IntPtr L)
    {
        var name = ObjectTranslator.CheckString(L, 1) ?? throw ObjectTranslator.BadArgument(L, 1, "string");
        return SchemaOf(LuaState.FromCallback(L)).FindMessage(name) ?? throw new LuaArgumentException($"pb: unknown message type '{name}'");
    }

    // ---- encoding ----

    static int Encode(IntPtr L)
    {
        var m = MessageArg(L);
        if (lua_type(L, 2) != LUA_TTABLE) throw ObjectTranslator.BadArgument(L, 2, "table");
        var w = new PbWriter();
        EncodeMessage(L, 2, m, w, 0);
        LuaStrings.Push(L, w.AsSpan());
        return 1;
    }

    /// <summary>
    /// Appends the fields of the table at stack index table to w. That index must be absolute,
    /// because the pushes below would shift a relative one. Fields go out in schema order, and
    /// table keys the schema does not know are ignored.
    /// </summary>
    static void EncodeMessage(IntPtr L, int table, PbSchema.Message m, PbWriter w, int depth)
    {
        if (depth > MaxDepth) throw new LuaArgumentException("pb.encode: messages nested too deep");
        // Reserves slots for the field value and an array element above it. Each nested call
        // reserves its own.
        if (lua_checkstack(L, 4) == 0) throw new LuaArgumentException("pb.encode: stack overflow");
        foreach (var f in m.Fields)
        {
            LuaStrings.Push(L, f.Name);
            lua_rawget(L, table);
            int v = lua_gettop(L);
            int t = lua_type(L, v);
            // Absent fields are left out of the output entirely. The comparison covers both "none"
            // (-1) and nil (0).
            if (t <= LUA_TNIL) { lua_pop(L, 1); continue; }
            if (f.Repeated)
            {
                if (t != LUA_TTABLE) throw new LuaArgumentException($"pb.encode: field {m.Name}.{f.Name} must be an array");
                // Raw length, so no metamethod runs. A nil met between 1 and n fails the element's
                // type check and raises an error instead of being skipped.
                int n = (int)lua_objlen_raw(L, v);
                if (f.Packed)
                {
                    // The byte length precedes a packed payload, so the elements are written to a
                    // buffer of their own first. An empty array still produces a tag and length 0
                    // here, whereas the unpacked branch writes nothing for it.
                    var inner = new PbWriter();
                    for (int i = 1; i <= n; i++) { lua_rawgeti(L, v, i); WriteScalar(L, lua_gettop(L), f, m, inner); lua_pop(L, 1); }
                    w.Tag(f.Number, 2);
                    w.Bytes(inner.AsSpan());
                }
                else
                    for (int i = 1; i <= n; i++) { lua_rawgeti(L, v, i); WriteField(L, lua_gettop(L), f, m, w, depth); lua_pop(L, 1); }
            }
            else WriteField(L, v, f, m, w, depth);
            lua_pop(L, 1);
        }
    }

    /// <summary>
    /// Writes one tagged value, either a singular field or one element of an unpacked array. The
    /// value stays on the Lua stack, and the caller pops it.
    /// </summary>
    static void WriteField(IntPtr L, int idx, F f, PbSchema.Message m, PbWriter w, int depth)
    {
        switch (f.Type)
        {
            case PbSchema.TString:
            case PbSchema.TBytes:
                if (lua_type(L, idx) != LUA_TSTRING) throw FieldError(m, f, "a string");
                w.Tag(f.Number, 2);
                // The pointer refers to memory owned by Lua, so the bytes must be copied into w
                // while the string is still on the stack. A length beyond the int range throws in
                // the checked cast.
                byte* p = lua_tolstring_str(L, idx, out nuint len);
                w.Bytes(new ReadOnlySpan<byte>(p, checked((int)len)));
                return;
            case PbSchema.TMessage:
                if (lua_type(L, idx) != LUA_TTABLE) throw FieldError(m, f, "a table");
                // The nested message is encoded completely before its tag is written, because its
                // length has to come first.
                var inner = new PbWriter();
                EncodeMessage(L, idx, f.MessageType!, inner, depth + 1);
                w.Tag(f.Number, 2);
                w.Bytes(inner.AsSpan());
                return;
            default:
                w.Tag(f.Number, WireOf(f.Type));
                WriteScalar(L, idx, f, m, w);
                return;
        }
    }

    /// <summary>
    /// Gives 1 for eight-byte values, 5 for four-byte values and 0 for varints. Strings, bytes and
    /// messages would also fall to 0, so callers must handle their wire type 2 before asking.
    /// </summary>
    static int WireOf(int type) => type switch
    {
        PbSchema.TDouble or PbSchema.TFixed64 or PbSchema.TSFixed64 => 1,
        PbSchema.TFloat or PbSchema.TFixed32 or PbSchema.TSFixed32 => 5,
        _ => 0,
    };

    /// <summary>
    /// Writes the bare value without a tag, which lets packed arrays and tagged fields share it.
    /// </summary>
    static void WriteScalar(IntPtr L, int idx, F f, PbSchema.Message m, PbWriter w)
    {
        switch (f.Type)
        {
            case PbSchema.TDouble: w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(Number(L, idx, m, f))); break;
            case PbSchema.TFloat: w.Fixed32((uint)BitConverter.SingleToInt32Bits((float)Number(L, idx, m, f))); break;
            // Negative values are sign-extended to 64 bits, so -1 takes ten bytes. PushScalar gets
            // it back by keeping the low 32 bits.
            case PbSchema.TInt32: w.Varint((ulong)(long)(int)Number(L, idx, m, f)); break;
            case PbSchema.TUInt32: w.Varint((uint)Number(L, idx, m, f)); break;
            // Zigzag coding keeps small negative numbers short: for -3, v << 1 is -6 and v >> 31
            // is -1, and their XOR is 5, a single byte.
            case PbSchema.TSInt32: { int v = (int)Number(L, idx, m, f); w.Varint((uint)((v << 1) ^ (v >> 31))); break; }
            case PbSchema.TFixed32: w.Fixed32((uint)Number(L, idx, m, f)); break;
            case PbSchema.TSFixed32: w.Fixed32((uint)(int)Number(L, idx, m, f)); break;
            case PbSchema.TInt64: w.Varint((ulong)Int64(L, idx, m, f)); break;
            case PbSchema.TUInt64: w.Varint(UInt64(L, idx, m, f)); break;
            case PbSchema.TSInt64: { long v = Int64(L, idx, m, f); w.Varint((ulong)((v << 1) ^ (v >> 63))); break; }
            case PbSchema.TFixed64: w.Fixed64(UInt64(L, idx, m, f)); break;
            case PbSchema.TSFixed64: w.Fixed64((ulong)Int64(L, idx, m, f)); break;
            case PbSchema.TBool:
            {
                int t = lua_type(L, idx);
                // A number counts as true unless it is zero, which differs from Lua's own rule
                // that 0 is true.
                bool b = t == LUA_TBOOLEAN ? lua_toboolean(L, idx) != 0 : t == LUA_TNUMBER ? lua_tonumber(L, idx) != 0 : throw FieldError(m, f, "a boolean");
                w.Varint(b ? 1UL : 0UL);
                break;
            }
            case PbSchema.TEnum:
            {
                int v;
                // Text is looked up only as a value name, so "1" is not read as the number 1. A
                // number is written without checking that the enum defines it.
                if (lua_type(L, idx) == LUA_TSTRING)
                {
                    var name = LuaStrings.ReadString(L, idx);
                    if (!f.EnumType!.ByName.TryGetValue(name, out v)) throw FieldError(m, f, $"a value of {f.EnumType.Name} (not '{name}')");
                }
                else v = (int)Number(L, idx, m, f);
                w.Varint((ulong)(long)v);
                break;
            }
            default: throw FieldError(m, f, "a scalar");
        }
    }

    /// <summary>
    /// The type test is strict: a numeric string such as "5" is refused here, although the 64-bit
    /// helpers accept text.
    /// </summary>
    static double Number(IntPtr L, int idx, PbSchema.Message m, F f)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) throw FieldError(m, f, "a number");
        return lua_tonumber(L, idx);
    }

    /// <summary>
    /// Text is the exact route for large values, since a Lua number is a double and holds every
    /// integer only up to 2^53. Text with a fraction or a hex prefix does not parse and ends in the
    /// field error.
    /// </summary>
    static long Int64(IntPtr L, int idx, PbSchema.Message m, F f)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return (long)lua_tonumber(L, idx);
        if (t == LUA_TSTRING && long.TryParse(LuaStrings.ReadString(L, idx), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v)) return v;
        throw FieldError(m, f, "a 64-bit integer (number or decimal text)");
    }

    /// <summary>
    /// Text reaches the full unsigned range, so decoded values above the signed maximum can be
    /// encoded again. The text "-1" fails to parse and raises the field error.
    /// </summary>
    static ulong UInt64(IntPtr L, int idx, PbSchema.Message m, F f)
    {
        int t = lua_type(L, idx);
        if (t == LUA_TNUMBER) return (ulong)lua_tonumber(L, idx);
        if (t == LUA_TSTRING && ulong.TryParse(LuaStrings.ReadString(L, idx), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong v)) return v;
        throw FieldError(m, f, "an unsigned 64-bit integer (number or decimal text)");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside expressions
    /// and the compiler sees that the path ends.
    /// </summary>
    static LuaArgumentException FieldError(PbSchema.Message m, F f, string expected) =>
        new($"pb.encode: field {m.Name}.{f.Name} must be {expected}");

    // ---- decoding ----

    static int Decode(IntPtr L)
    {
        var m = MessageArg(L);
        if (lua_type(L, 2) != LUA_TSTRING) throw ObjectTranslator.BadArgument(L, 2, "string");
        var data = LuaStrings.ReadBytes(L, 2);
        // Remembered so that half-built tables can be dropped when decoding fails midway. Unlike
        // load, bad data here becomes an exception and not a nil result.
        int top = lua_gettop(L);
        try { DecodeMessage(L, data, m, 0); }
        catch (FormatException e)
        {
            lua_settop(L, top);
            throw new LuaArgumentException($"pb.decode: {m.Name}: {e.Message}");
        }
        return 1;
    }

    /// <summary>
    /// Leaves exactly one new value on the stack, the message's table. Fields missing from the data
    /// stay nil, as no defaults are filled in.
    /// </summary>
    static void DecodeMessage(IntPtr L, ReadOnlySpan<byte> data, PbSchema.Message m, int depth)
    {
        if (depth > MaxDepth) throw new FormatException("messages nested too deep");
        if (lua_checkstack(L, 6) == 0) throw new FormatException("stack overflow");
        lua_createtable(L, 0, m.Fields.Count);
        int table = lua_gettop(L);
        var r = new PbReader(data);
        while (!r.End)
        {
            var (number, wire) = r.Tag();
            // Fields the schema does not know are skipped by wire type, so data written with a
            // newer schema still decodes.
            if (!m.ByNumber.TryGetValue(number, out var f)) { r.Skip(wire); continue; }
            if (f.Repeated)
            {
                // the array of this field, made on its first element
                LuaStrings.Push(L, f.Name);
                lua_rawget(L, table);
                if (lua_type(L, -1) != LUA_TTABLE)
                {
                    lua_pop(L, 1);
                    // The key and a second reference to the array are pushed above it. The rawset
                    // consumes those two and leaves the array on top, the same layout as when it
                    // already existed.
                    lua_createtable(L, 4, 0);
                    LuaStrings.Push(L, f.Name);
                    lua_pushvalue(L, -2);
                    lua_rawset(L, table);
                }
                int array = lua_gettop(L);
                // Appending starts at the current length, so elements of one field may be spread
                // over several places in the data.
                int n = (int)lua_objlen_raw(L, array);
                // The wire type decides, not the schema's Packed flag, so a repeated scalar is
                // accepted in either form and even in a mix of both.
                if (wire == 2 && f.Type is not (PbSchema.TString or PbSchema.TBytes or PbSchema.TMessage))
                {
                    var packed = new PbReader(r.Bytes());
                    while (!packed.End) { PushScalar(L, ref packed, f); lua_rawseti(L, array, ++n); }
                }
                else
                {
                    PushValue(L, ref r, wire, f, depth);
                    lua_rawseti(L, array, n + 1);
                }
                lua_pop(L, 1);
            }
            else
            {
                LuaStrings.Push(L, f.Name);
                // The key is already on the stack and the value goes above it, the order rawset
                // needs. If a singular field occurs again, the later value replaces the earlier
                // one.
                PushValue(L, ref r, wire, f, depth);
                lua_rawset(L, table);
            }
        }
    }

    static void PushValue(IntPtr L, ref PbReader r, int wire, F f, int depth)
    {
        // Checked before reading, because a value read with the wrong wire type would leave the
        // reader at the wrong position for everything after it.
        int expected = f.Type is PbSchema.TString or PbSchema.TBytes or PbSchema.TMessage ? 2 : WireOf(f.Type);
        if (wire != expected) throw new FormatException($"field {f.Name} has wire type {wire}, expected {expected}");
        switch (f.Type)
        {
            case PbSchema.TString:
            case PbSchema.TBytes: LuaStrings.Push(L, r.Bytes()); return;
            case PbSchema.TMessage: DecodeMessage(L, r.Bytes(), f.MessageType!, depth + 1); return;
            default: PushScalar(L, ref r, f); return;
        }
    }

    /// <summary>
    /// Pushes exactly one value. The reader is passed by ref because it is a struct, and a copy
    /// would advance without moving the caller's position.
    /// </summary>
    static void PushScalar(IntPtr L, ref PbReader r, F f)
    {
        switch (f.Type)
        {
            case PbSchema.TDouble: lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.Fixed64())); break;
            case PbSchema.TFloat: lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)r.Fixed32())); break;
            case PbSchema.TInt32: case PbSchema.TEnum: lua_pushnumber(L, (int)(long)r.Varint()); break;
            case PbSchema.TUInt32: lua_pushnumber(L, (uint)r.Varint()); break;
            // Undoes the zigzag: for 5, v >> 1 is 2 and -(v & 1) is -1, and their XOR is -3.
            case PbSchema.TSInt32: { uint v = (uint)r.Varint(); lua_pushnumber(L, (int)(v >> 1) ^ -(int)(v & 1)); break; }
            case PbSchema.TFixed32: lua_pushnumber(L, r.Fixed32()); break;
            case PbSchema.TSFixed32: lua_pushnumber(L, (int)r.Fixed32()); break;
            case PbSchema.TBool: lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); break;
            // 64-bit types are pushed as decimal text, since a double would round values such as
            // 9007199254740993.
            case PbSchema.TInt64: PushText(L, ((long)r.Varint()).ToString(CultureInfo.InvariantCulture)); break;
            case PbSchema.TUInt64: PushText(L, r.Varint().ToString(CultureInfo.InvariantCulture)); break;
            case PbSchema.TSInt64: { ulong v = r.Varint(); PushText(L, ((long)(v >> 1) ^ -(long)(v & 1)).ToString(CultureInfo.InvariantCulture)); break; }
            case PbSchema.TFixed64: PushText(L, r.Fixed64().ToString(CultureInfo.InvariantCulture)); break;
            case PbSchema.TSFixed64: PushText(L, ((long)r.Fixed64()).ToString(CultureInfo.InvariantCulture)); break;
            default: throw new FormatException($"field {f.Name} is not a scalar");
        }
    }

    static void PushText(IntPtr L, string s) => LuaStrings.Push(L, s);
}
