using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Client.Core;
using Client.Script;

namespace Client.Net;

/// <summary>The network monitor: handing received messages and connection reports to the scripts.</summary>
public sealed partial class CNetworkMonitor
{
    // ---- dispatch to the scripts -------------------------------------------------------------

    /// <summary>Starts the network state once, on the network thread.</summary>
    public void initLuaScript(string strScript)
    {
        if (m_isInitLua) return;
        try
        {
            var callback = initLua_callback;
            initLua_callback = null;
            callback?.Invoke();
            var lua = LuaNet;
            var state = lua?.GetLuaState();
            if (lua != null && state != null)
            {
                CLuaNetwork.RegisterProtocolTables(state);
                DebugConsole.Mark_Duration("Load Net Lua Start---------->>>>>>>" + strScript);
                lua.Start(strScript, "CNetWorkMonitor");
                DebugConsole.LogError("Load Net Lua End---------------------------------------------------------->>>>>>>");
                CHttpHelper.SendInformationPoint("17");
                lua.SyncCallLua(Execute_init, "", null, 0, false);
                CHttpHelper.SendInformationPoint("17.1");
                lua.AddCallFunc(Execute_protocol);
                lua.AddCallFunc(Execute_eventDispatch);
            }
        }
        catch (Exception e)
        {
            CHttpHelper.SendInformationPoint("17.2", "0", e.Message);
            DebugConsole.LogError(e.Message + "\n" + e.StackTrace);
        }
        m_isInitLua = true;
    }

    /// <summary>
    /// Hands one received message on: to the main thread's queue with MERGE_THREAD on, else to
    /// "Execute_protocol" of the network state, with the payload lent for the call.
    /// </summary>
    public void execute(CDataPackage? dPackage)
    {
        if (dPackage == null) return;
        uint protocol = dPackage.servantname & 0x7FFFFFFF;
        if (_merged)
        {
            CBytesBufferPool.getInstance().AddReceiveBuffer(protocol, dPackage.buffer);
            return;
        }
        var lua = LuaNet;
        if (lua == null) return;
        CLuaGlobalBufferFilter.push(dPackage.buffer);
        try
        {
            lua.SyncCallLuaProtocol(Execute_protocol, protocol, CLuaGlobalBufferFilter.getTopValue(), 0, true);
        }
        finally
        {
            // Taken back even when the script fails, so the next message gets a clean stack.
            CLuaGlobalBufferFilter.pop();
        }
    }

    public void callLuaFunc(string strEventID, object? oParams, int eventType)
    {
        var loop = _Loop;
        if (!m_bRunflag || loop == null)
        {
            DebugConsole.LogWarn("Thread not run");
            return;
        }
        loop.AddFunction(executeLuaCall, new LuaCall(strEventID, oParams, eventType));
    }

    public void executeLuaCall(object? Param)
    {
        if (Param is not LuaCall call) return;
        LuaNet?.SyncCallLua(Execute_eventDispatch, call.strEventID, call.oParams, call.eventType, true);
    }

    public void callEvnetDispatch(string strFuncID, object? tParam)
    {
        var lua = LuaNet;
        if (lua == null)
        {
            DebugConsole.Log("you must start the LuaMian first");
            return;
        }
        lua.SyncCallLua(strFuncID, strFuncID, tParam, 0, true);
    }

    /// <summary>Runs <paramref name="event_call"/> on the network thread at its next pass.</summary>
    public void AddDelegateCall(EVENT_VOID? event_call)
    {
        if (event_call == null) return;
        var loop = _Loop;
        if (loop == null)
        {
            DebugConsole.LogWarn("Thread not run");
            return;
        }
        loop.AddFunction(_ => event_call(), null);
    }

    public void clearLuaCall()
    {
        if (!_merged) _Loop?.Clear();
    }

    /// <summary>
    /// Calls a connection callback. With MERGE_THREAD on the callbacks belong to the main state, so a
    /// report that arises on the network thread is posted to the main thread.
    /// </summary>
    private void Report(EVENT_ELEMENT? callback, ConnectState report)
    {
        if (callback == null) return;
        var post = MainDelegateCall;
        if (_merged && post != null && Thread.CurrentThread == m_Thread)
        {
            post(() => InvokeReport(callback, report));
            return;
        }
        InvokeReport(callback, report);
    }

    private static void InvokeReport(EVENT_ELEMENT callback, ConnectState report)
    {
        try
        {
            callback(report);
        }
        catch (Exception e)
        {
            DebugConsole.LogError("connection report failed: " + e.Message + "\n" + e.StackTrace);
        }
    }
}
