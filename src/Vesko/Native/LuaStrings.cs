using System.Buffers;
using System.Text;
using static Vesko.LuaNative;

namespace Vesko;

/// <summary>UTF-8 conversions between managed strings and the interpreter's byte strings.</summary>
public static unsafe class LuaStrings
{
    static readonly UTF8Encoding s_utf8 = new(false, false);

    /// <summary>Pushes a managed string as a Lua string (allocates in the interpreter).</summary>
    public static void Push(IntPtr L, string s)
    {
        int max = s_utf8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n;
            fixed (char* c = s) n = s_utf8.GetBytes(c, s.Length, buf, max);
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = s_utf8.GetBytes(s, 0, s.Length, rented, 0);
            fixed (byte* p = rented) lua_pushlstring(L, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void Push(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

    /// <summary>Reads the string at idx; the value must already be known to be a string.</summary>
    public static string ReadString(IntPtr L, int idx)
    {
        byte* p = lua_tolstring_str(L, idx, out nuint len);
        return p == null ? "" : s_utf8.GetString(p, checked((int)len));
    }

    /// <summary>Reads the bytes of the string at idx; the value must already be known to be a string.</summary>
    public static byte[] ReadBytes(IntPtr L, int idx)
    {
        byte* p = lua_tolstring_str(L, idx, out nuint len);
        return p == null ? [] : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>A zero-terminated UTF-8 copy for API functions that take a C string.</summary>
    public static byte[] ToCString(string s)
    {
        var bytes = new byte[s_utf8.GetByteCount(s) + 1];
        s_utf8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }
}
