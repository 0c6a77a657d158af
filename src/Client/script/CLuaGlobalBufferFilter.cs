using System.Globalization;
using Client.Net;

namespace Client.Script;

/// <summary>
/// The registry through which scripts address byte buffers by integer id, and the script buffer
/// functions. Ids start at 1 and are never given twice. Buffers lent to a script for one entry call
/// sit on the stack and are unregistered when the call returns. Used only on the thread of the state
/// it serves, so it takes no lock.
/// </summary>
public static partial class CLuaGlobalBufferFilter
{
    private static readonly Dictionary<int, CBytesBuffer> mMapBytesBuffer = new();
    private static readonly Dictionary<CBytesBuffer, int> mBackMapBytesBuffer = new(ReferenceEqualityComparer.Instance);
    private static readonly List<int> mStackBufferFilter = new();
    private static int mGlobalIndex;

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
}
