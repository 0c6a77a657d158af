/*
 * Converts between Lua values and packed binary strings under the control of a format string.
 * Pack, Unpack and Size each run the same loop: Reader yields the next item, SizeOf gives its
 * width and Align moves the position to its boundary, so the three agree on the layout. Byte order
 * and maximum alignment live in the Reader and affect the items after the option that sets them.
 * Pack collects bytes in a list, Unpack pushes results onto the Lua stack, and Size only adds up
 * widths.
 */
using System.Buffers.Binary;
using static Vesko.LuaNative;

namespace Vesko.Modules;

/// <summary>
/// The module "struct": pack(fmt, ...), unpack(fmt, s [, pos]) and size(fmt) over binary strings.
/// Format: "&lt;" little endian, "&gt;" big endian, "=" native (little), "!n" maximum alignment n
/// ("!" alone: 8); "x" pad byte, "b"/"B" char, "h"/"H" short, "l"/"L" long (8), "T" size (8),
/// "i"/"I" int with an optional size n (default 4), "f" float, "d" double, "s" zero-terminated
/// string, "cn" n characters ("c0" on unpack: the length is the previous value). Spaces are ignored.
/// </summary>
public static unsafe class StructModule
{
    public static void Preload(LuaState state) => ModulePreload.Add(state, "struct", new ManagedFunction(&Open));

    static int Open(IntPtr L)
    {
        lua_createtable(L, 0, 3);
        var s = LuaState.FromCallback(L);
        AddFunction(s, L, "pack", new ManagedFunction(&Pack));
        AddFunction(s, L, "unpack", new ManagedFunction(&Unpack));
        AddFunction(s, L, "size", new ManagedFunction(&Size));
        return 1;
    }

    /// <summary>
    /// Needs the target table on top of the stack. The rawset pops the key and the function, so the
    /// table is on top again for the next call.
    /// </summary>
    internal static void AddFunction(LuaState s, IntPtr L, string name, ManagedFunction f)
    {
        int t = lua_gettop(L);
        LuaStrings.Push(L, name);
        s.PushFunction(f);
        lua_rawset(L, t);
    }

    /// <summary>
    /// A mutable struct: keep it in one local variable, because a copy would advance separately.
    /// </summary>
    struct Reader(string fmt)
    {
        int _pos;
        public bool Little = true;
        public int MaxAlign = 1;

        /// <summary>Next item: its code and its size argument (-1 when none given).</summary>
        public bool Next(out char code, out int n)
        {
            while (_pos < fmt.Length)
            {
                char c = fmt[_pos++];
                int start = _pos;
                while (_pos < fmt.Length && char.IsAsciiDigit(fmt[_pos])) _pos++;
                // Digits after a code form its argument, so "i2" gives 'i' with 2 and a plain "i"
                // gives -1. That keeps "c" (one character) apart from "c0".
                n = _pos > start ? int.Parse(fmt.AsSpan(start, _pos - start), provider: System.Globalization.CultureInfo.InvariantCulture) : -1;
                switch (c)
                {
                    case ' ': continue;
                    case '<': case '=': Little = true; continue;
                    case '>': Little = false; continue;
                    case '!': MaxAlign = n < 0 ? 8 : n; continue;
                }
                code = c;
                return true;
            }
            code = '\0';
            n = -1;
            return false;
        }
    }

    /// <summary>
    /// Only 'i', 'I' and 'c' use the number, and other codes have a fixed width. 's' and "c0"
    /// report 0, because their length comes from the data.
    /// </summary>
    static int SizeOf(char code, int n) => code switch
    {
        'x' or 'b' or 'B' => 1,
        'h' or 'H' => 2,
        'l' or 'L' or 'T' or 'd' => 8,
        'i' or 'I' => n < 0 ? 4 : n,
        'f' => 4,
        'c' => n < 0 ? 1 : n,
        's' => 0,
        _ => throw new LuaArgumentException($"invalid format option '{code}'"),
    };

    /// <summary>
    /// Rounds pos up to a multiple of the item's size, capped by maxAlign. Position 5 with size 4
    /// and maximum 8 gives (5 + 3) &amp; ~3 = 8. With the default maximum of 1 nothing is padded.
    /// </summary>
    static int Align(int pos, char code, int size, int maxAlign)
    {
        if (code is 'c' or 's' or 'x' || maxAlign <= 1) return pos;
        int a = Math.Min(size, maxAlign);
        // The mask below works only for powers of two. So "i3" fails after "!4" but passes without
        // alignment.
        if ((a & (a - 1)) != 0) throw new LuaArgumentException("alignment must be a power of 2");
        return (pos + a - 1) & ~(a - 1);
    }

    static int Pack(IntPtr L)
    {
        var fmt = ObjectTranslator.CheckString(L, 1) ?? throw ObjectTranslator.BadArgument(L, 1, "string");
        var buf = new List<byte>();
        var r = new Reader(fmt);
        int arg = 2;
        // Allocated once outside the loop, since stack memory taken inside it would pile up until
        // the method returns.
        Span<byte> tmp = stackalloc byte[8];
        while (r.Next(out char code, out int n))
        {
            int size = SizeOf(code, n);
            int aligned = Align(buf.Count, code, size, r.MaxAlign);
            while (buf.Count < aligned) buf.Add(0);
            switch (code)
            {
                case 'x': buf.Add(0); break;
                case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I':
                {
                    if (size < 1 || size > 8) throw new LuaArgumentException($"integral size {size} is out of limits [1,8]");
                    double d = ObjectTranslator.CheckNumber(L, arg++);
                    // Upper-case codes convert non-negative values through ulong, so numbers from
                    // 2^63 up keep their bits, and negative ones through long, so -1 as "H"
                    // becomes FF FF.
                    ulong v = char.IsUpper(code) ? (ulong)(d < 0 ? (long)d : (long)(ulong)d) : (ulong)(long)d;
                    // Writes the low size bytes and drops higher ones. 0x0102 in two bytes is 02
                    // 01 in little endian and 01 02 in big endian.
                    for (int i = 0; i < size; i++) buf.Add((byte)(v >> (8 * (r.Little ? i : size - 1 - i))));
                    break;
                }
                case 'f':
                    if (r.Little) BinaryPrimitives.WriteSingleLittleEndian(tmp, (float)ObjectTranslator.CheckNumber(L, arg++));
                    else BinaryPrimitives.WriteSingleBigEndian(tmp, (float)ObjectTranslator.CheckNumber(L, arg++));
                    buf.AddRange(tmp[..4]);
                    break;
                case 'd':
                    if (r.Little) BinaryPrimitives.WriteDoubleLittleEndian(tmp, ObjectTranslator.CheckNumber(L, arg++));
                    else BinaryPrimitives.WriteDoubleBigEndian(tmp, ObjectTranslator.CheckNumber(L, arg++));
                    buf.AddRange(tmp[..8]);
                    break;
                case 'c':
                case 's':
                {
                    if (lua_type(L, arg) != LUA_TSTRING) throw ObjectTranslator.BadArgument(L, arg, "string");
                    var bytes = LuaStrings.ReadBytes(L, arg++);
                    if (code == 'c')
                    {
                        // "c0" takes the whole string and "cn" its first n bytes. A shorter string
                        // is an error and is not padded.
                        int len = n < 0 ? 1 : n == 0 ? bytes.Length : n;
                        // arg has already moved on, so the argument at fault is arg - 1.
                        if (bytes.Length < len) throw new LuaArgumentException($"bad argument #{arg - 1} (string too short)");
                        buf.AddRange(bytes.AsSpan(0, len));
                    }
                    else
                    {
                        // A zero inside the string would look like its end when unpacked.
                        if (Array.IndexOf(bytes, (byte)0) >= 0) throw new LuaArgumentException($"bad argument #{arg - 1} (string contains zeros)");
                        buf.AddRange(bytes);
                        buf.Add(0);
                    }
                    break;
                }
            }
        }
        LuaStrings.Push(L, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buf));
        return 1;
    }

    static int Unpack(IntPtr L)
    {
        var fmt = ObjectTranslator.CheckString(L, 1) ?? throw ObjectTranslator.BadArgument(L, 1, "string");
        if (lua_type(L, 2) != LUA_TSTRING) throw ObjectTranslator.BadArgument(L, 2, "string");
        byte[] data = LuaStrings.ReadBytes(L, 2);
        // Lua counts positions from 1. Alignment is still measured from the start of the string,
        // not from this offset.
        int pos = lua_type(L, 3) == LUA_TNUMBER ? (int)lua_tonumber(L, 3) - 1 : 0;
        if (pos < 0) throw new LuaArgumentException("bad argument #3 (offset must be 1 or more)");
        var r = new Reader(fmt);
        int results = 0;
        // The last integer read, which "c0" uses as its length. A negative value means there is no
        // usable length.
        double previous = -1;
        while (r.Next(out char code, out int n))
        {
            int size = SizeOf(code, n);
            pos = Align(pos, code, size, r.MaxAlign);
            // 's' and "c0" are left out because their length is not known yet. Their cases below
            // do their own checks.
            if (code != 's' && !(code == 'c' && n == 0) && pos + size > data.Length) throw new LuaArgumentException("data string too short");
            // Results stay on the stack until the return, so room is requested again for each
            // item.
            if (lua_checkstack(L, 2) == 0) throw new LuaArgumentException("too many results to unpack");
            switch (code)
            {
                case 'x': pos += 1; break;
                case 'b': case 'B': case 'h': case 'H': case 'l': case 'L': case 'T': case 'i': case 'I':
                {
                    if (size < 1 || size > 8) throw new LuaArgumentException($"integral size {size} is out of limits [1,8]");
                    ulong v = 0;
                    for (int i = 0; i < size; i++) v |= (ulong)data[pos + i] << (8 * (r.Little ? i : size - 1 - i));
                    double d;
                    if (char.IsUpper(code)) d = v;
                    else
                    {
                        // Sign extension: the value's top bit is moved to bit 63, and the signed
                        // shift copies it back down. For the single byte FF the shift is 56 and
                        // the result is -1.
                        int shift = 64 - 8 * size;
                        d = (long)(v << shift) >> shift;
                    }
                    lua_pushnumber(L, d);
                    previous = d;
                    results++;
                    pos += size;
                    break;
                }
                case 'f':
                    lua_pushnumber(L, r.Little ? BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(pos)) : BinaryPrimitives.ReadSingleBigEndian(data.AsSpan(pos)));
                    results++; pos += 4; break;
                case 'd':
                    lua_pushnumber(L, r.Little ? BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(pos)) : BinaryPrimitives.ReadDoubleBigEndian(data.AsSpan(pos)));
                    results++; pos += 8; break;
                case 'c':
                {
                    int len = n < 0 ? 1 : n;
                    if (n == 0)
                    {
                        if (previous < 0) throw new LuaArgumentException("format 'c0' needs a previous size");
                        len = (int)previous;
                        // The length was already pushed as a result, so it is removed and the
                        // string takes its place. "Bc0" on the byte 3 followed by "abc" returns
                        // "abc" and the position 5.
                        lua_pop(L, 1);
                        results--;
                    }
                    if (pos + len > data.Length) throw new LuaArgumentException("data string too short");
                    LuaStrings.Push(L, data.AsSpan(pos, len));
                    results++; pos += len;
                    break;
                }
                case 's':
                {
                    int end = Array.IndexOf(data, (byte)0, pos);
                    if (end < 0) throw new LuaArgumentException("unfinished string in data");
                    LuaStrings.Push(L, data.AsSpan(pos, end - pos));
                    // Steps past the terminating zero, which is not part of the result.
                    results++; pos = end + 1;
                    break;
                }
            }
        }
        // The extra last result is the 1-based position after the data read, ready to be passed as
        // the third argument of the next call.
        lua_pushnumber(L, pos + 1);
        return results + 1;
    }

    static int Size(IntPtr L)
    {
        var fmt = ObjectTranslator.CheckString(L, 1) ?? throw ObjectTranslator.BadArgument(L, 1, "string");
        var r = new Reader(fmt);
        int pos = 0;
        while (r.Next(out char code, out int n))
        {
            if (code == 's' || (code == 'c' && n == 0)) throw new LuaArgumentException("options 'c0' and 's' have no fixed size");
            int size = SizeOf(code, n);
            // Padding goes before an item and never after the last one: "!4bi" gives 8, "!4ib"
            // gives 5, and "bi" without alignment gives 5.
            pos = Align(pos, code, size, r.MaxAlign) + size;
        }
        lua_pushnumber(L, pos);
        return 1;
    }
}
