using System.Globalization;
using Client.Net;
using Vesko;
using static Vesko.LuaNative;

namespace Client.Script;

/// <summary>
/// The registry through which scripts address byte buffers by integer id, and the script buffer
/// functions. Ids start at 1 and are never given twice. Buffers lent to a script for one entry call
/// sit on the stack and are unregistered when the call returns. Used only on the thread of the state
/// it serves, so it takes no lock.
/// </summary>
public static unsafe class CLuaGlobalBufferFilter
{
    private static readonly Dictionary<int, CBytesBuffer> mMapBytesBuffer = new();
    private static readonly Dictionary<CBytesBuffer, int> mBackMapBytesBuffer = new(ReferenceEqualityComparer.Instance);
    private static readonly List<int> mStackBufferFilter = new();
    private static int mGlobalIndex;

    private const string TableName = "CLuaGlobalBufferFilter";

    public static int add(CBytesBuffer cbbuffer)
    {
        if (cbbuffer == null) throw new CBufferException("CLuaGlobalBufferFilter:add(); Param CBytesBuffer is null");
        if (mBackMapBytesBuffer.TryGetValue(cbbuffer, out int id)) return id;
        id = ++mGlobalIndex;
        mMapBytesBuffer[id] = cbbuffer;
        mBackMapBytesBuffer[cbbuffer] = id;
        return id;
    }

    /// <summary>Registers and lends a buffer; returns the stack's depth.</summary>
    public static int push(CBytesBuffer cbbuffer)
    {
        int id = add(cbbuffer);
        mStackBufferFilter.Add(id);
        return mStackBufferFilter.Count;
    }

    public static int getTopValue() => mStackBufferFilter.Count == 0 ? -1 : mStackBufferFilter[^1];

    /// <summary>Unregisters the top lent buffer; returns its position, or -1 when none is lent.</summary>
    public static int pop()
    {
        if (mStackBufferFilter.Count == 0) return -1;
        int position = mStackBufferFilter.Count - 1;
        remove(mStackBufferFilter[position]);
        mStackBufferFilter.RemoveAt(position);
        return position;
    }

    public static void remove(int index)
    {
        if (mMapBytesBuffer.Remove(index, out var buffer)) mBackMapBytesBuffer.Remove(buffer);
    }

    public static CBytesBuffer? getBytesBuffer(int index) => mMapBytesBuffer.GetValueOrDefault(index);

    public static int createBytesBuffer(int nLen) => add(new CBytesBuffer(nLen));

    public static byte[]? getSize(int size) => CBufferFilter.getSize(size);

    /// <summary>Registered buffers; for the developers' view and the tests.</summary>
    public static int Count => mMapBytesBuffer.Count;

    /// <summary>The error scripts see for an id that names no buffer.</summary>
    internal static string MissingBuffer(int what) =>
        "CLuaGlobalBufferFilter:get_lua_bytesBuffer(); Dictionary not contain such  CBytesBuffer :" +
        what.ToString(CultureInfo.InvariantCulture);

    // ---- the script functions --------------------------------------------------------------

    /// <summary>Stores a new table of the 21 buffer functions as the global "CLuaGlobalBufferFilter"
    /// (an existing global of that name is replaced, not extended).</summary>
    public static void Register(IntPtr L)
    {
        LuaState.FromPointer(L).CheckOwner();
        LuaStrings.Push(L, TableName);
        lua_pushnil(L);
        lua_rawset(L, LUA_GLOBALSINDEX);
        CLuaCLRCommon.Register(L, new object[,]
        {
            { new ManagedFunction(&ReadUInt8), "readuint8" },
            { new ManagedFunction(&WriteUInt8), "writeuint8" },
            { new ManagedFunction(&ReadUInt16), "readuint16" },
            { new ManagedFunction(&WriteUInt16), "writeuint16" },
            { new ManagedFunction(&ReadUInt32), "readuint32" },
            { new ManagedFunction(&WriteUInt32), "writeuint32" },
            { new ManagedFunction(&ReadUInt64), "readuint64" },
            { new ManagedFunction(&WriteUInt64), "writeuint64" },
            { new ManagedFunction(&ReadString), "readstring" },
            { new ManagedFunction(&WriteString), "writestring" },
            { new ManagedFunction(&ReadSize), "readsize" },
            { new ManagedFunction(&WriteSize), "writesize" },
            { new ManagedFunction(&ReadNumber), "readnumber" },
            { new ManagedFunction(&WriteNumber), "writenumber" },
            { new ManagedFunction(&ReadBytes), "readbytes" },
            { new ManagedFunction(&WriteBytes), "writebytes" },
            { new ManagedFunction(&GetBufferSize), "get_buffer_size" },
            { new ManagedFunction(&CreateBytesBuffer), "createBytesBuffer" },
            { new ManagedFunction(&PackBytesBuffer), "packBytesBuffer" },
            { new ManagedFunction(&ClearBytesBuffer), "clearBytesBuffer" },
            { new ManagedFunction(&FreeBytes), "freeBytes" },
        }, TableName);
    }

    /// <summary>The buffer named by the script argument at <paramref name="index"/>; raises when there is none.</summary>
    public static CBytesBuffer get_lua_bytesBuffer(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TNUMBER) throw new LuaArgumentException(MissingBuffer(index));
        return getBytesBuffer((int)lua_tonumber(L, index)) ?? throw new LuaArgumentException(MissingBuffer(-1));
    }

    /// <summary>An id taken without the number check: an unknown one fails on use.</summary>
    private static CBytesBuffer Unchecked(IntPtr L, int index) =>
        getBytesBuffer((int)lua_tonumber(L, index)) ?? throw new LuaArgumentException(MissingBuffer(-1));

    /// <summary>A script number as an unsigned integer, the fraction dropped.</summary>
    private static ulong LastAsUInt(IntPtr L)
    {
        double value = lua_tonumber(L, lua_gettop(L));
        return double.IsFinite(value) ? unchecked((ulong)(long)Math.Truncate(value)) : 0;
    }

    private static int PushNumber(IntPtr L, double value)
    {
        lua_pushnumber(L, value);
        return 1;
    }

    private static int ReadUInt8(IntPtr L) => PushNumber(L, CBufferFilter.readuint8(get_lua_bytesBuffer(L, 1)));

    private static int WriteUInt8(IntPtr L)
    {
        CBufferFilter.writeuint8(get_lua_bytesBuffer(L, 1), (byte)LastAsUInt(L));
        return 0;
    }

    private static int ReadUInt16(IntPtr L) => PushNumber(L, CBufferFilter.readuint16(get_lua_bytesBuffer(L, 1)));

    private static int WriteUInt16(IntPtr L)
    {
        CBufferFilter.writeuint16(get_lua_bytesBuffer(L, 1), (ushort)LastAsUInt(L));
        return 0;
    }

    private static int ReadUInt32(IntPtr L) => PushNumber(L, CBufferFilter.readuint32(get_lua_bytesBuffer(L, 1)));

    private static int WriteUInt32(IntPtr L)
    {
        CBufferFilter.writeuint32(get_lua_bytesBuffer(L, 1), (uint)LastAsUInt(L));
        return 0;
    }

    private static int ReadUInt64(IntPtr L)
    {
        LuaStrings.Push(L, CBufferFilter.readuint64(get_lua_bytesBuffer(L, 1)));
        return 1;
    }

    private static int WriteUInt64(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        int last = lua_gettop(L);
        string text = lua_type(L, last) is LUA_TSTRING or LUA_TNUMBER ? LuaStrings.ReadString(L, last) : "";
        CBufferFilter.writeuint64(buffer, text);
        return 0;
    }

    private static int ReadString(IntPtr L)
    {
        LuaStrings.Push(L, CBufferFilter.readstring(get_lua_bytesBuffer(L, 1)));
        return 1;
    }

    private static int WriteString(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        string text = lua_type(L, 2) is LUA_TSTRING or LUA_TNUMBER ? LuaStrings.ReadString(L, 2) : "";
        CBufferFilter.writestring(buffer, text);
        return 0;
    }

    private static int ReadSize(IntPtr L) => PushNumber(L, CBufferFilter.readsize(get_lua_bytesBuffer(L, 1)));

    private static int WriteSize(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        double size = lua_tonumber(L, lua_gettop(L));
        if (!(size >= 0 && size <= int.MaxValue)) throw new LuaArgumentException("size must be 0 to " + int.MaxValue + ": " + size.ToString(CultureInfo.InvariantCulture));
        CBufferFilter.writesize(buffer, (int)size);
        return 0;
    }

    /// <summary>Tags 1 to 4 give a number, tag 5 the decimal text; an empty buffer gives 0.</summary>
    private static int ReadNumber(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        if (buffer.DataSize == 0) return PushNumber(L, 0);
        object value = CBufferFilter.readnumber(buffer);
        if (value is string text)
        {
            LuaStrings.Push(L, text);
            return 1;
        }
        return PushNumber(L, Convert.ToDouble(value, CultureInfo.InvariantCulture));
    }

    private static int WriteNumber(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        object? value = lua_type(L, 2) switch
        {
            LUA_TNUMBER => Math.Truncate(lua_tonumber(L, 2)),
            LUA_TSTRING => LuaStrings.ReadString(L, 2),
            _ => null,
        };
        CBufferFilter.writenumber(buffer, value!);
        return 0;
    }

    /// <summary>Up to n bytes from the front into a new registered buffer; its id.</summary>
    private static int ReadBytes(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        double asked = lua_tonumber(L, 2);
        int count = asked >= int.MaxValue ? int.MaxValue : (int)Math.Max(0, asked);
        byte[]? bytes = CBufferFilter.readbytes(buffer, count);
        var taken = new CBytesBuffer(bytes?.Length ?? 0);
        if (bytes != null) taken.write(bytes, bytes.Length, 0);
        return PushNumber(L, add(taken));
    }

    /// <summary>Appends the other buffer's data bytes (never the stale tail of its storage).</summary>
    private static int WriteBytes(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        var other = Unchecked(L, 2);
        buffer.Append(other.Buffer.AsSpan(0, other.DataSize));
        return 0;
    }

    private static int GetBufferSize(IntPtr L) => PushNumber(L, CBufferFilter.get_buffer_size(get_lua_bytesBuffer(L, 1)));

    private static int CreateBytesBuffer(IntPtr L)
    {
        double size = lua_tonumber(L, 1);
        return PushNumber(L, createBytesBuffer(size >= int.MaxValue ? 0 : (int)size));
    }

    private static int PackBytesBuffer(IntPtr L)
    {
        Unchecked(L, 1).pack();
        return 0;
    }

    private static int ClearBytesBuffer(IntPtr L)
    {
        Unchecked(L, 1).clear();
        return 0;
    }

    private static int FreeBytes(IntPtr L)
    {
        var buffer = get_lua_bytesBuffer(L, 1);
        buffer.clear();
        remove((int)lua_tonumber(L, 1));
        return 0;
    }
}
