using Client.Core;
using SpinLock = Client.Core.SpinLock;

namespace Client.Script;

/// <summary>
/// The script message dispatcher: a spin-locked queue of messages for the main state, drained
/// once a frame as one batch of at most the main work object's message count; direct calls into
/// the main state; routing to the network state (or to the main state with MERGE_THREAD on).
/// </summary>
public sealed class CLuaMessageDispatch : IMsgTranslator
{
    public const string MainWorkUpdate = "main_work_update";
    public const string EventDispatch = "Execute_eventDispatch";
    /// <summary>The batch size when no main work object is installed.</summary>
    public const int DefaultMsgCount = 25;

    private static readonly object _instanceLock = new();
    private static CLuaMessageDispatch? g_instance;

    private readonly List<MsgNode> _lstMsg = new();
    private readonly SpinLock _lock = new();

    public static CLuaMessageDispatch getInstance()
    {
        var instance = g_instance;
        if (instance != null) return instance;
        lock (_instanceLock) return g_instance ??= new CLuaMessageDispatch();
    }

    /// <summary>Messages waiting for the main state.</summary>
    public int Count
    {
        get
        {
            _lock.Lock();
            try { return _lstMsg.Count; }
            finally { _lock.unLock(); }
        }
    }

    public void passToMain(string strID, object? param)
    {
        _lock.Lock();
        _lstMsg.Add(new MsgNode(strID, param));
        _lock.unLock();
    }

    public void passToMainDirect(string strID, object? param) =>
        ScriptServices.MainWork?.MainLua?.SyncCallLua(EventDispatch, strID, param, 0, false);

    public void passToNet(string strID, object? param, int eventType)
    {
        if (GlobalConfigure.MERGE_THREAD) passToMain(strID, param);
        else ScriptServices.NetworkMonitor?.callLuaFunc(strID, param, eventType);
    }

    public void passToNetDirect(string strID, object? param)
    {
        if (GlobalConfigure.MERGE_THREAD) passToMainDirect(strID, param);
        else ScriptServices.NetworkMonitor?.callEvnetDispatch(strID, param);
    }

    /// <summary>Delivers one batch (oldest first) to the main state; no call when the queue is
    /// empty. Main thread only. Without a main state the messages wait.</summary>
    public void onUpdate()
    {
        var mainWork = ScriptServices.MainWork;
        var main = mainWork?.MainLua;
        if (main == null) return;
        int limit = mainWork!.msgCount;
        MsgNode[] batch;
        _lock.Lock();
        try
        {
            int count = Math.Min(_lstMsg.Count, Math.Max(limit, 0));
            if (count == 0) return;
            batch = new MsgNode[count];
            _lstMsg.CopyTo(0, batch, 0, count);
            _lstMsg.RemoveRange(0, count);
        }
        finally
        {
            _lock.unLock();
        }
        main.SyncCallLua(EventDispatch, MainWorkUpdate, batch, 0, false);
    }

    public void release()
    {
        _lock.Lock();
        _lstMsg.Clear();
        _lock.unLock();
        lock (_instanceLock)
        {
            if (ReferenceEquals(g_instance, this)) g_instance = null;
        }
    }
}
