using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Client.Core;
using Client.Script;

namespace Client.Net;

/// <summary>The network monitor: connects, closes and sends, by address and port.</summary>
public sealed partial class CNetworkMonitor
{
    // ---- connections and sends -------------------------------------------------------------

    public bool addSocketConnect(string strIP, int nPort, EVENT_ELEMENT? callback) =>
        addSocketConnect(strIP, nPort, callback, 0);

    /// <summary>
    /// Opens a connection without blocking: the socket is listed at once and the network thread
    /// reports "success" or the failure later. <paramref name="timeout"/> is in seconds; 0 or less
    /// takes the default from the settings.
    /// </summary>
    public bool addSocketConnect(string strIP, int nPort, EVENT_ELEMENT? callback, int timeout)
    {
        strIP ??= "";
        ParseIPType(strIP, nPort.ToString(CultureInfo.InvariantCulture), out string host, out AddressFamily family);
        CSocket socket;
        try
        {
            socket = new CSocket(family, SocketType.Stream, ProtocolType.Tcp);
        }
        catch (SocketException e)
        {
            DebugConsole.LogError("Connect Exception:" + e.Message);
            Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            return false;
        }
        DebugConsole.Log("connectIP: " + host);
        DebugConsole.Log("connectPort: " + nPort.ToString(CultureInfo.InvariantCulture));
        var entry = new _socket_struct { socket = socket, address = strIP, port = nPort, servertype = 1, callback = callback };
        try
        {
            if (!socket.ConnectOnNonBlock(host, nPort, timeout))
            {
                DebugConsole.LogError("socket error:" + socket.ErrMessage);
                // An empty host leaves the socket unused; close it so the thread drops the entry.
                if (socket.state == SOCKET_STATE.INVALID) socket.CloseAll();
                Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            }
        }
        catch (Exception e)
        {
            DebugConsole.LogError("Connect Exception:" + e.Message);
            DebugConsole.LogError("socket error:" + socket.ErrMessage);
            socket.CloseAll();
            Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
            return false;
        }
        DebugConsole.Log("connect to " + host + ":" + nPort.ToString(CultureInfo.InvariantCulture) + " waiting");
        lock (m_lstSockets) m_lstSockets.Add(entry);
        return true;
    }

    public void closeSocketConnect(string strIP, int nPort) => closeSocketConnect(strIP, nPort, false);

    /// <summary>Closes the first connection of this address text and port; the report, if any, comes
    /// after the socket list's lock is released, so the callback may connect or close again.</summary>
    public void closeSocketConnect(string strIP, int nPort, bool needCallback)
    {
        EVENT_ELEMENT? callback = null;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                if (entry.port != nPort || entry.address != strIP) continue;
                entry.socket?.CloseAll();
                if (needCallback) callback = entry.callback;
                break;
            }
        }
        Report(callback, new ConnectState("fail", strIP, nPort, SOCKET_ERRORCODE.CONNECT_FAILED));
    }

    /// <summary>Closes and forgets every connection; reports, if asked, come after the lock is released.</summary>
    public void clearSocketConnect(bool needCallback)
    {
        List<(EVENT_ELEMENT callback, ConnectState report)>? reports = null;
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
            {
                entry.socket?.CloseAll();
                if (needCallback && entry.callback != null)
                    (reports ??= []).Add((entry.callback,
                        new ConnectState("fail", entry.address, entry.port, SOCKET_ERRORCODE.CONNECT_RESET)));
            }
            m_lstSockets.Clear();
        }
        if (reports == null) return;
        foreach (var (callback, report) in reports) Report(callback, report);
    }

    /// <summary>
    /// Frames and queues a message on the open connection of this address text and port, or keeps it
    /// for when that connection opens (at most the setting's count, the oldest dropped first).
    /// </summary>
    public void sendTo(string strIP, int nPort, int Protocol, byte[] bData)
    {
        var socket = getSocketByAddr(strIP, nPort);
        if (socket != null)
        {
            sendTo(socket, Protocol, bData);
            return;
        }
        lock (m_lstSendCommandBuffer)
        {
            if (m_lstSendCommandBuffer.Count >= _maxPendingSends)
            {
                var oldest = m_lstSendCommandBuffer[0];
                m_lstSendCommandBuffer.RemoveAt(0);
                DebugConsole.LogWarn("pending sends full: dropped the oldest, protocol " +
                    oldest.protocol.ToString(CultureInfo.InvariantCulture) + " to " + oldest.ip + ":" +
                    oldest.port.ToString(CultureInfo.InvariantCulture));
            }
            m_lstSendCommandBuffer.Add(new SendCommandBuffer(strIP, nPort, Protocol, bData ?? []));
        }
        DebugConsole.WriteEngineLog("Send Buffer : " + strIP + " | " + nPort.ToString(CultureInfo.InvariantCulture) + " | " +
            Protocol.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Frames one message onto a socket's send buffer; all its packets under one hold of the socket's lock.</summary>
    public void sendTo(CSocket? serversock, int Protocol, byte[]? bData)
    {
        if (serversock == null || bData == null) return;
        lock (serversock) _framing.Frame(serversock.writebuffer, Protocol, bData);
    }

    public void clear_sendCommandBuffer()
    {
        lock (m_lstSendCommandBuffer) m_lstSendCommandBuffer.Clear();
    }

    public byte[] _get_checksum(byte[]? Data) => _framing.GetChecksum(Data);

    public bool next(CBytesBuffer buff, CDataPackage dPackage) => _framing.Next(buff, dPackage);

    public CSocket? getSocketByAddr(string strIP, int nPort)
    {
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
                if (entry.port == nPort && entry.address == strIP && entry.socket?.state == SOCKET_STATE.OPENED)
                    return entry.socket;
        }
        return null;
    }

    public _socket_struct? getStructBySocket(CSocket socket)
    {
        lock (m_lstSockets)
        {
            foreach (var entry in m_lstSockets)
                if (entry.socket == socket) return entry;
        }
        return null;
    }

    /// <summary>Drops the socket's entry, closes it and reports <paramref name="Message"/> with its code.</summary>
    public void CloseSocket(CSocket socket, string? Message)
    {
        _socket_struct? found = null;
        lock (m_lstSockets)
        {
            int index = m_lstSockets.FindIndex(e => e.socket == socket);
            if (index >= 0)
            {
                found = m_lstSockets[index];
                m_lstSockets.RemoveAt(index);
            }
        }
        if (found == null) return;
        socket.CloseAll();
        if (found.callback != null)
            Report(found.callback, new ConnectState(Message, found.address, found.port, socket.errcode));
    }

    /// <summary>"host&amp;&amp;ipv6" selects IPv6 to the host alone; any other text is used as it is over IPv4.</summary>
    public void ParseIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        newServerIp = serverIp;
        mIPType = AddressFamily.InterNetwork;
        try
        {
            var pieces = getIPAddress(serverIp, serverPorts).Split("&&");
            if (pieces.Length > 1 && pieces[1] == "ipv6")
            {
                mIPType = AddressFamily.InterNetworkV6;
                newServerIp = pieces[0];
            }
        }
        catch (Exception e)
        {
            DebugConsole.LogError("ParseIPType error:" + e.Message);
            newServerIp = serverIp;
            mIPType = AddressFamily.InterNetwork;
        }
    }

    public static string getIPAddress(string mHost, string mPort)
    {
        string text = mHost + "&&ipv4";
        DebugConsole.Log("getIpAdress network ip -> " + text);
        return text;
    }
}
