using Client.Core;

namespace Client.Net;

/// <summary>The network monitor's entry for one connection.</summary>
public sealed class _socket_struct
{
    public CSocket? socket;

    /// <summary>The address text exactly as the script gave it; every report carries it.</summary>
    public string address = "";

    public int port;

    public int servertype = 1;

    /// <summary>Called with a <see cref="ConnectState"/> for every change; may be null.</summary>
    public EVENT_ELEMENT? callback;
}
