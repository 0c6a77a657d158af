using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Client.Net;

/// <summary>
/// One TCP connection to a game server: the platform socket with the bytes received and not yet
/// framed, the framed bytes waiting to be sent, the message being reassembled, a small state machine
/// with an error message and code, and a heartbeat clock. Connects never block the caller: a name
/// is looked up in the background and the handshake is confirmed by the network thread's poll.
/// </summary>
public class CSocket : Socket
{
    private readonly CDataPackage dataPack = CDataPackage.createDataPackage();
    private readonly CBytesBuffer buf = new();
    private readonly CBytesBuffer sendbuf = new();
    private int _state = SOCKET_STATE.INVALID;
    private long _lastexectime;
    private long _connecttimeout;
    private string? _errmsg;
    private SOCKET_ERRORCODE _errcode = SOCKET_ERRORCODE.OK;
    private long heartbeat_lastexectime;
    private string connect_ip = "";
    private int connect_port;
    private Task<IPAddress[]>? _resolving;

    /// <summary>Time-out of a connect whose caller gives 0 or less; the monitor sets it from the settings.</summary>
    public static int DefaultConnectTimeoutSecs { get; set; } = CNetSettings.Default.ConnectTimeoutSecs;

    /// <summary>Logs resolver failures; the monitor points it at the game's logger.</summary>
    public static Action<string>? ErrorLog { get; set; }

    public CSocket(AddressFamily addressFamily, SocketType socketType, ProtocolType protocolType)
        : base(addressFamily, socketType, protocolType)
    {
    }

    public CDataPackage dataPackage => dataPack;
    public CBytesBuffer buffer => buf;
    public CBytesBuffer writebuffer => sendbuf;
    public int state => Volatile.Read(ref _state);
    public string? ErrMessage => _errmsg;
    public SOCKET_ERRORCODE errcode => _errcode;
    public string IP => connect_ip;
    public int Port => connect_port;

    /// <summary>True while the name look-up of a connect is under way.</summary>
    public bool IsResolving => _resolving != null;

    /// <summary>Milliseconds of the monotonic clock; 64 bits, so nothing wraps.</summary>
    public static long TickCount => Environment.TickCount64;

    /// <summary>
    /// Starts a connect. <paramref name="TimeOutSecs"/> of 0 or less takes the default time-out.
    /// Blocking waits for the look-up and the handshake (up to the time-out) on the caller's thread;
    /// non-blocking returns at once with the state at 1 and leaves the rest to <see cref="isConnected"/>.
    /// </summary>
    public bool ConnectTo(string? strIP, int nPort, int TimeOutSecs, bool isBlock)
    {
        if (_state != SOCKET_STATE.INVALID)
        {
            _errmsg = "the socket has used";
            _errcode = SOCKET_ERRORCODE.CONNECT_FAILED;
            return false;
        }
        _connecttimeout = (TimeOutSecs > 0 ? TimeOutSecs : DefaultConnectTimeoutSecs) * 1000L;
        _lastexectime = TickCount;
        if (string.IsNullOrEmpty(strIP)) return false;
        connect_ip = strIP;
        connect_port = nPort;
        if (nPort < IPEndPoint.MinPort || nPort > IPEndPoint.MaxPort)
            return Fail("port out of range: " + nPort.ToString(CultureInfo.InvariantCulture), SOCKET_ERRORCODE.CONNECT_FAILED);

        if (IPAddress.TryParse(strIP, out var numeric))
        {
            if (numeric.AddressFamily != AddressFamily)
                return Fail(FamilyError(strIP), SOCKET_ERRORCODE.CONNECT_FAILED);
            return StartConnect(numeric, isBlock);
        }
        if (isBlock)
        {
            var address = getIPAddress(strIP, AddressFamily, out string error);
            if (address == null) return Fail(error, SOCKET_ERRORCODE.CONNECT_FAILED);
            return StartConnect(address, isBlock);
        }
        _resolving = Dns.GetHostAddressesAsync(strIP);
        Volatile.Write(ref _state, SOCKET_STATE.WAITING);
        return true;
    }

    /// <summary>A blocking connect, bounded by the default time-out.</summary>
    public bool ConnectOnBlock(string? strIP, int nPort) => ConnectTo(strIP, nPort, 0, true);

    public bool ConnectOnNonBlock(string? strIP, int nPort, int TimeOutSecs) => ConnectTo(strIP, nPort, TimeOutSecs, false);

    /// <summary>In state 1 past the time-out: state -1, "Connect TimeOut", code 2, true.</summary>
    public bool isTimeOut()
    {
        if (_state != SOCKET_STATE.WAITING) return false;
        if (TickCount - _lastexectime <= _connecttimeout) return false;
        Volatile.Write(ref _state, SOCKET_STATE.CLOSED);
        _errmsg = "Connect TimeOut";
        _errcode = SOCKET_ERRORCODE.CONNECT_TIMEOUT;
        return true;
    }

    /// <summary>
    /// Moves a pending name look-up on: once it has an address the handshake starts; a failed look-up
    /// closes the socket with code 3. Returns true while the look-up is still under way, so the socket
    /// is not polled yet.
    /// </summary>
    public bool AdvanceResolve()
    {
        var resolving = _resolving;
        if (resolving == null) return false;
        if (!resolving.IsCompleted) return true;
        _resolving = null;
        string error;
        IPAddress? address = null;
        if (resolving.IsCompletedSuccessfully)
        {
            address = FirstOfFamily(resolving.Result, AddressFamily);
            error = address == null ? FamilyError(connect_ip) : "";
        }
        else
        {
            var failure = resolving.Exception?.GetBaseException();
            error = "getIPAddress error :" + (failure?.Message ?? "look-up cancelled");
        }
        if (address == null)
        {
            ErrorLog?.Invoke(error);
            CloseWith(error, SOCKET_ERRORCODE.CONNECT_FAILED);
            return false;
        }
        // The state stays at 1 (never back to 0): a close from another thread meanwhile must stay final.
        if (!StartConnect(address, false) && _state != SOCKET_STATE.CLOSED)
            CloseWith(_errmsg, SOCKET_ERRORCODE.CONNECT_FAILED);
        return false;
    }

    /// <summary>The connect check of the network thread for a socket in state 1; returns the state after it.</summary>
    public int isConnected()
    {
        if (_state != SOCKET_STATE.WAITING) return _state;
        if (AdvanceResolve() || _state != SOCKET_STATE.WAITING)
        {
            isTimeOut();
            return _state;
        }
        try
        {
            if (Poll(1, SelectMode.SelectError) || PendingError() != 0)
            {
                CloseAll();
                _errmsg = "Connect Failed";
                _errcode = SOCKET_ERRORCODE.CONNECT_FAILED;
            }
            else if (Poll(1, SelectMode.SelectWrite))
            {
                Volatile.Write(ref _state, SOCKET_STATE.OPENED);
            }
            else if (TickCount - _lastexectime > _connecttimeout)
            {
                CloseAll();
                _errmsg = "Connect TimeOut";
                _errcode = SOCKET_ERRORCODE.CONNECT_TIMEOUT;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            CloseAll();
            _errmsg = "Connect Failed";
            _errcode = SOCKET_ERRORCODE.CONNECT_FAILED;
        }
        return _state;
    }

    /// <summary>Closes the platform socket: state -1, "Connection Closed", code 4 unless one is recorded.</summary>
    public void CloseAll()
    {
        _resolving = null;
        try
        {
            Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone: closing is all that was asked.
        }
        Volatile.Write(ref _state, SOCKET_STATE.CLOSED);
        _errmsg = "Connection Closed";
        if (_errcode == SOCKET_ERRORCODE.OK) _errcode = SOCKET_ERRORCODE.CONNECT_RESET;
    }

    /// <summary>Sends from the front of the send buffer once; a send that would block counts as 0 bytes.</summary>
    public int SendPending()
    {
        int size = sendbuf.DataSize;
        if (size == 0) return 0;
        int sent = Send(sendbuf.Buffer, 0, size, SocketFlags.None, out SocketError error);
        if (error == SocketError.WouldBlock || error == SocketError.IOPending || error == SocketError.NoBufferSpaceAvailable) return 0;
        if (error != SocketError.Success) throw new SocketException((int)error);
        if (sent > 0) sendbuf.popBytes(sent);
        return sent;
    }

    public void resetHeartbeat() => heartbeat_lastexectime = TickCount;

    /// <summary>Rate 0 is off; otherwise true at most once per <paramref name="rate"/> milliseconds.</summary>
    public bool checkHeartbeat(int rate)
    {
        if (rate == 0) return false;
        long now = TickCount;
        if (Math.Abs(now - heartbeat_lastexectime) < rate) return false;
        heartbeat_lastexectime = now;
        return true;
    }

    /// <summary>
    /// The address of a numeric text, or the first address of the given family that a look-up
    /// gives; null with <paramref name="error"/> set when there is none.
    /// </summary>
    public static IPAddress? getIPAddress(string strIP, AddressFamily family, out string error)
    {
        error = "";
        try
        {
            if (IPAddress.TryParse(strIP, out var numeric) && numeric.AddressFamily == family) return numeric;
            var address = FirstOfFamily(Dns.GetHostAddresses(strIP), family);
            if (address != null) return address;
            error = FamilyError(strIP, family);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            error = "getIPAddress error :" + e.Message;
        }
        ErrorLog?.Invoke(error);
        return null;
    }

    /// <summary>The address of a numeric text or the first of a look-up, whatever its family.</summary>
    public static IPAddress? getIPAddress(string strIP, out string error)
    {
        error = "";
        try
        {
            if (IPAddress.TryParse(strIP, out var numeric)) return numeric;
            var addresses = Dns.GetHostAddresses(strIP);
            if (addresses.Length > 0) return addresses[0];
            error = "getIPAddress error :no address for " + strIP;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            error = "getIPAddress error :" + e.Message;
        }
        ErrorLog?.Invoke(error);
        return null;
    }

    public static AddressFamily getAddressFamily(string strIP)
    {
        var address = getIPAddress(strIP, out string error);
        if (address != null) return address.AddressFamily;
        ErrorLog?.Invoke("getAddressFamily error :" + error);
        return AddressFamily.InterNetwork;
    }

    private static IPAddress? FirstOfFamily(IPAddress[] addresses, AddressFamily family)
    {
        foreach (var address in addresses)
            if (address.AddressFamily == family) return address;
        return null;
    }

    private string FamilyError(string host) => FamilyError(host, AddressFamily);

    private static string FamilyError(string host, AddressFamily family) =>
        "getIPAddress error :no " + (family == AddressFamily.InterNetworkV6 ? "IPv6" : "IPv4") + " address for " + host;

    private bool StartConnect(IPAddress address, bool isBlock)
    {
        try
        {
            if (isBlock)
            {
                Blocking = true;
                // Even a blocking connect ends at the time-out rather than hanging the caller.
                var connect = ConnectAsync(new IPEndPoint(address, connect_port));
                if (!connect.Wait(TimeSpan.FromMilliseconds(_connecttimeout)))
                {
                    Volatile.Write(ref _state, SOCKET_STATE.WAITING);
                    return true;
                }
                connect.GetAwaiter().GetResult();
            }
            else
            {
                Blocking = false;
                Connect(new IPEndPoint(address, connect_port));
            }
            Volatile.Write(ref _state, SOCKET_STATE.WAITING);
            return true;
        }
        catch (Exception e) when (e is SocketException || e.GetBaseException() is SocketException)
        {
            var socketError = (SocketException)(e as SocketException ?? e.GetBaseException());
            if (socketError.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress or SocketError.AlreadyInProgress)
            {
                Volatile.Write(ref _state, SOCKET_STATE.WAITING);
                return true;
            }
            Volatile.Write(ref _state, SOCKET_STATE.CLOSED);
            _errmsg = socketError.Message + "Error Code : " + socketError.ErrorCode.ToString(CultureInfo.InvariantCulture);
            _errcode = SOCKET_ERRORCODE.CONNECT_FAILED;
            return false;
        }
        catch (ObjectDisposedException)
        {
            // Closed by a script while its name was being looked up.
            Volatile.Write(ref _state, SOCKET_STATE.CLOSED);
            return false;
        }
    }

    private bool Fail(string message, SOCKET_ERRORCODE code)
    {
        // A connect that cannot start is final: the monitor reports it and drops the socket.
        Volatile.Write(ref _state, SOCKET_STATE.CLOSED);
        _errmsg = message;
        _errcode = code;
        return false;
    }

    private void CloseWith(string? message, SOCKET_ERRORCODE code)
    {
        _errcode = code;
        CloseAll();
        _errmsg = message;
    }

    private int PendingError()
    {
        object? value = GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error);
        return value is int code ? code : 0;
    }
}
