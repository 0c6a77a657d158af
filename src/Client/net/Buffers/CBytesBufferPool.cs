using System.Globalization;
using Client.Core;
using Client.Script;
using SpinLock = Client.Core.SpinLock;

namespace Client.Net;

/// <summary>
/// Hand-over of received messages from the network thread to the main thread when the main Lua
/// state handles the protocol (setting MERGE_THREAD). The network thread queues copies under the
/// spin lock; the main thread takes them all at the start of its step and calls the script outside it.
/// </summary>
public sealed class CBytesBufferPool
{
    private readonly Queue<CBytesBuffer> _lstReceiveBytesFilter = new();
    private readonly Queue<uint> _lstReceiveServantName = new();
    private readonly Queue<CBytesBuffer> _lstAnalyzeBytesFilter = new();
    private readonly Queue<uint> _lstAnalyzeServantName = new();
    private readonly Queue<CBytesBuffer> _lstFreeBytesFilter = new();
    private readonly SpinLock _lock = new();

    public static CBytesBufferPool getInstance() => CSingleton<CBytesBufferPool>.getInstance();

    public CBytesBuffer getBytesFilter()
    {
        lock (_lstFreeBytesFilter)
            return _lstFreeBytesFilter.Count > 0 ? _lstFreeBytesFilter.Dequeue() : new CBytesBuffer();
    }

    public void freeBytesFilter(CBytesBuffer bytesBuffer)
    {
        if (bytesBuffer == null) return;
        lock (_lstFreeBytesFilter) _lstFreeBytesFilter.Enqueue(bytesBuffer);
    }

    /// <summary>
    /// Network thread: queues a copy of a received payload's data with its protocol id. Only the data
    /// is copied: a connection's payload buffer keeps the capacity of its largest message, and a copy
    /// of that whole storage for every small message after it would let a peer exhaust memory.
    /// </summary>
    public void AddReceiveBuffer(uint strServantName, CBytesBuffer bytesBuffer)
    {
        if (bytesBuffer == null) return;
        var data = bytesBuffer.Data;
        var copy = getBytesFilter();
        copy.clear();
        if (copy.Length < data.Length) copy = new CBytesBuffer(data.Length);
        copy.Append(data);
        _lock.Lock();
        try
        {
            _lstReceiveBytesFilter.Enqueue(copy);
            _lstReceiveServantName.Enqueue(strServantName);
        }
        finally
        {
            _lock.unLock();
        }
    }

    /// <summary>Drops every message not yet handed to the script: the main work's release, after the
    /// network thread has ended, so no message of a closed connection reaches the next main state.</summary>
    public void Clear()
    {
        _lock.Lock();
        try
        {
            _lstReceiveBytesFilter.Clear();
            _lstReceiveServantName.Clear();
        }
        finally
        {
            _lock.unLock();
        }
        _lstAnalyzeBytesFilter.Clear();
        _lstAnalyzeServantName.Clear();
    }

    /// <summary>
    /// Main thread, every fixed step: hands each received message to <paramref name="strEventName"/>
    /// of the main state with the protocol id as decimal text and the lent buffer's id (cached). A
    /// script error is logged and the next message goes on; the buffer is taken back in every case.
    /// </summary>
    public void Feed(IBaseLua luaBase, string strEventName)
    {
        _lock.Lock();
        try
        {
            while (_lstReceiveServantName.Count > 0)
            {
                _lstAnalyzeServantName.Enqueue(_lstReceiveServantName.Dequeue());
                _lstAnalyzeBytesFilter.Enqueue(_lstReceiveBytesFilter.Dequeue());
            }
        }
        finally
        {
            _lock.unLock();
        }

        while (_lstAnalyzeServantName.Count > 0)
        {
            uint protocol = _lstAnalyzeServantName.Dequeue();
            var buffer = _lstAnalyzeBytesFilter.Dequeue();
            CLuaGlobalBufferFilter.push(buffer);
            try
            {
                luaBase.SyncCallLua(strEventName, protocol.ToString(CultureInfo.InvariantCulture),
                    CLuaGlobalBufferFilter.getTopValue(), 0, true);
            }
            catch (Exception e)
            {
                DebugConsole.LogError("Execute_protocol " + protocol.ToString(CultureInfo.InvariantCulture) + " failed: " +
                    e.Message + "\n" + e.StackTrace);
            }
            finally
            {
                CLuaGlobalBufferFilter.pop();
            }
        }
    }
}
