/*
 * Serves every connection of the monitor from one thread. The thread body first settles the script
 * start, then repeats passes while the run flag holds, and at the end closes the connections and
 * frees the network state. A pass runs the queued work when not merged, sorts the sockets by
 * state, asks Select which are ready, then receives, sends and adds heartbeats. Received bytes go
 * through the framing, and each whole message is handed to execute. The socket list lock is taken
 * before a socket's own lock or the pending-send lock, so other code that takes two of them must
 * keep that order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Client.Core;
using Client.Script;

namespace Client.Net;

/// <summary>The network monitor's thread: polling every socket, heartbeats, receiving and cutting messages.</summary>
public sealed partial class CNetworkMonitor
{
    // ---- the network thread ------------------------------------------------------------------

    private static float NowSeconds() => (float)s_clock.Elapsed.TotalSeconds;

    private void _thread_run_receivedata()
    {
        // With MERGE_THREAD on neither branch runs, because the scripts then live on the main
        // thread.
        if (!_merged && m_LuaScriptName.Length > 0) initLuaScript(m_LuaScriptName);
        else if (!_merged) TellStartWithoutScript();
        bool busy = false;
        while (m_bRunflag)
        {
            // The try sits inside the loop, so a failure ends one pass and not the thread. Both
            // handlers set busy to false, so a failure that repeats is slowed by the idle sleep.
            try
            {
                busy = Pass(busy);
            }
            catch (SocketException e)
            {
                DebugConsole.LogError("SocketException : " + e.ErrorCode.ToString(CultureInfo.InvariantCulture) + " : " + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
                var socket = currentsock;
                if (socket != null) CloseSocket(socket, e.Message);
                busy = false;
            }
            catch (Exception e)
            {
                DebugConsole.LogError("NetThread Exception:" + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
                busy = false;
            }
            currentsock = null;
        }
        // Connections are closed before the network state is released; false closes them without
        // reports.
        clearSocketConnect(false);
        ReleaseNetworkState();
    }

    /// <summary>No network start script (the loader has reported it): the state runs nothing, but the
    /// start callback is still called once, since the main work's start stages wait for it.</summary>
    private void TellStartWithoutScript()
    {
        DebugConsole.LogWarn("network monitor: the network start script is empty; the network state runs none");
        var callback = initLua_callback;
        // Cleared before the call, so the callback cannot run a second time even if it throws.
        initLua_callback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            DebugConsole.LogError(e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Frees the network state on the thread that owns it, as the thread ends.</summary>
    private void ReleaseNetworkState()
    {
        var lua = LuaNet;
        // LuaNet may have been replaced or never made, so only a state owned by this very thread
        // is released.
        if (lua?.GetLuaState() is not { } state || !state.IsOwnerThread) return;
        try
        {
            lua.Release();
        }
        catch (Exception e)
        {
            // Only logged, since an exception leaving the thread body would end the process.
            DebugConsole.LogError("releasing the network state: " + e.Message);
        }
    }

    /// <summary>One pass of the loop; returns whether the next pass should skip its sleep. The pass's
    /// socket lists are emptied as it ends, so a socket closed in it is held by nothing.</summary>
    private bool Pass(bool busy)
    {
        try
        {
            return PassOnce(busy);
        }
        finally
        {
            readsocks.Clear();
            writesocks.Clear();
            errsocks.Clear();
            currentsock = null;
        }
    }

    /// <summary>
    /// The result is true when a socket delivered bytes or still has unsent ones; the next pass
    /// then skips its sleep.
    /// </summary>
    private bool PassOnce(bool busy)
    {
        if (!busy) Thread.Sleep(IDLE_SLEEP_MS);
        long ticks = Interlocked.Increment(ref s_timeclick);
        DebugConsole.setThreadTick(ticks);
        if (!_merged)
        {
            _timer?.update();
            // Runs here what callLuaFunc and AddDelegateCall queued from other threads.
            _Loop?.Update(NowSeconds(), false);
            // The network state's own queue and the work other threads posted to it (reports, releases).
            var lua = LuaNet;
            lua?.Update();
            lua?.FixedUpdate();
        }

        // These were marked in the previous pass. Closing waits until now so that it happens
        // outside the list lock and not while the list is being enumerated.
        foreach (var socket in delsocks) CloseSocket(socket, socket.ErrMessage);
        delsocks.Clear();

        lock (m_lstSockets)
        {
            if (m_lstSockets.Count == 0) return false;
            readsocks.Clear();
            writesocks.Clear();
            errsocks.Clear();
            foreach (var entry in m_lstSockets)
            {
                var socket = entry.socket;
                if (socket == null) continue;
                switch (socket.state)
                {
                    case SOCKET_STATE.CLOSED:
                        delsocks.Add(socket);
                        break;
                    case SOCKET_STATE.WAITING:
                        // The time-out is tested first, so it also ends a socket whose
                        // AdvanceResolve keeps returning true. While that call returns true the
                        // socket joins no list and is looked at again next pass. The state is read
                        // again afterwards because the call may have closed the socket.
                        if (socket.isTimeOut()) delsocks.Add(socket);
                        else if (socket.AdvanceResolve()) { }
                        else if (socket.state == SOCKET_STATE.CLOSED) delsocks.Add(socket);
                        else { writesocks.Add(socket); errsocks.Add(socket); }
                        break;
                    case SOCKET_STATE.OPENED:
                        readsocks.Add(socket);
                        lock (socket)
                            if (socket.writebuffer.DataSize > 0) writesocks.Add(socket);
                        FlushPending();
                        break;
                }
            }
        }
        // Select throws when every list is empty. errsocks needs no test, as a socket enters it
        // only together with writesocks.
        if (readsocks.Count == 0 && writesocks.Count == 0) return false;

        // Select strips the sockets that are not ready, so the loops below see only ready ones.
        // The zero time-out makes it return at once.
        Socket.Select(readsocks.Count > 0 ? readsocks : null, writesocks.Count > 0 ? writesocks : null,
            errsocks.Count > 0 ? errsocks : null, 0);

        foreach (var socket in errsocks)
        {
            DebugConsole.LogError("getErrorSocket: " + socket.IP + " | " + socket.Port.ToString(CultureInfo.InvariantCulture));
            socket.isConnected();
            CloseSocket(socket, socket.ErrMessage);
        }

        busy = false;
        foreach (var socket in readsocks)
        {
            // A script run for an earlier socket in this loop may have closed this one.
            if (socket.state != SOCKET_STATE.OPENED) continue;
            currentsock = socket;
            // Takes at most RECEIVE_SIZE bytes per socket and pass, so one connection cannot hold
            // up the others. With 25000 bytes waiting, three passes read 10240, 10240 and 4520,
            // without sleeping in between.
            int count = socket.Receive(tmp_buffer, 0, RECEIVE_SIZE, SocketFlags.None, out SocketError error);
            if (error == SocketError.WouldBlock) continue;
            // Leaves the pass at once; the remaining sockets and the heartbeats wait for the next
            // one.
            if (error != SocketError.Success) throw new SocketException((int)error);
            // A successful receive of zero bytes means the peer has closed its side.
            if (count < 1)
            {
                CloseSocket(socket, "close connection");
                continue;
            }
            // Appending is allowed here because CutMessages last ran until Next returned false, as
            // the framing requires.
            socket.buffer.write(tmp_buffer, count, 0);
            if (!CutMessages(socket)) continue;
            busy = true;
        }

        foreach (var socket in writesocks)
        {
            currentsock = socket;
            // For a connecting socket, being writable means that the connect attempt has finished.
            if (socket.state == SOCKET_STATE.WAITING)
            {
                if (socket.isConnected() != SOCKET_STATE.OPENED) continue;
                // What waited for this connection goes out before anything its report's callback sends.
                lock (m_lstSockets) FlushPending();
                var entry = getStructBySocket(socket);
                if (entry?.callback != null)
                    Report(entry.callback, new ConnectState("success", entry.address, entry.port, SOCKET_ERRORCODE.OK));
            }
            if (socket.state != SOCKET_STATE.OPENED) continue;
            lock (socket)
            {
                if (socket.writebuffer.DataSize == 0) continue;
                socket.SendPending();
                // A partial send leaves bytes behind, so the next pass follows without a sleep.
                if (socket.writebuffer.DataSize > 0) busy = true;
                socket.resetHeartbeat();
            }
        }

        int rate = heartbeat_rate;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                var socket = entry.socket;
                if (socket == null || socket.state != SOCKET_STATE.OPENED || !socket.checkHeartbeat(rate)) continue;
                currentsock = socket;
                lock (socket)
                {
                    // An empty message becomes a single bare header of 20 bytes. The socket's lock
                    // keeps it from falling between the fragments of another message.
                    _framing.Frame(socket.writebuffer, heartbeat_protocol, ReadOnlySpan<byte>.Empty);
                    socket.SendPending();
                }
            }
        }
        currentsock = null;
        return busy;
    }

    /// <summary>
    /// Cuts and hands on every whole message of a socket. A script error is logged and the next
    /// message goes on; a message past the cap closes the connection. False when the socket closed.
    /// </summary>
    private bool CutMessages(CSocket socket)
    {
        while (true)
        {
            bool cut;
            try
            {
                cut = _framing.Next(socket.buffer, socket.dataPackage);
            }
            catch (InvalidDataException e)
            {
                DebugConsole.LogError("closing " + socket.IP + ":" + socket.Port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
                CloseSocket(socket, e.Message);
                return false;
            }
            // What remains is less than a whole message and stays in the buffer for the next
            // receive.
            if (!cut) return true;
            try
            {
                execute(socket.dataPackage);
            }
            catch (Exception e) when (e is not SocketException)
            {
                DebugConsole.LogError("NetThread Exception:" + e.Message);
                DebugConsole.LogError(e.StackTrace ?? "");
            }
        }
    }

    /// <summary>Frames the waiting sends whose connection is now open, in order. Socket list lock held.</summary>
    private void FlushPending()
    {
        lock (m_lstSendCommandBuffer)
        {
            // The index moves only past entries that stay, since RemoveAt shifts the next one into
            // place. With A, B and C waiting and only B connected, A is passed at 0, B is sent and
            // removed at 1, and C is then checked at 1.
            for (int i = 0; i < m_lstSendCommandBuffer.Count;)
            {
                var pending = m_lstSendCommandBuffer[i];
                var socket = getSocketByAddr(pending.ip, pending.port);
                if (socket == null)
                {
                    i++;
                    continue;
                }
                sendTo(socket, pending.protocol, pending.buffer);
                m_lstSendCommandBuffer.RemoveAt(i);
            }
        }
    }
}
