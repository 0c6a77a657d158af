namespace Client.Net;

/// <summary>A change of a connection as a script callback receives it.</summary>
public sealed class ConnectState
{
    /// <summary>"success", "fail" or an error text.</summary>
    public string? state;

    /// <summary>The address text exactly as the script gave it.</summary>
    public string? ip;

    public int port;

    /// <summary>A <see cref="SOCKET_ERRORCODE"/> value.</summary>
    public int errcode;

    public ConnectState() { }

    public ConnectState(string? s, string? i, int p, SOCKET_ERRORCODE ErrCode)
    {
        state = s;
        ip = i;
        port = p;
        errcode = (int)ErrCode;
    }

    public override string ToString() => state + " " + ip + ":" + port + " (" + errcode + ")";
}
