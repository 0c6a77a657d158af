namespace Client.Net;

/// <summary>States of a game connection.</summary>
public static class SOCKET_STATE
{
    /// <summary>Created, no connect tried yet.</summary>
    public const int INVALID = 0;

    /// <summary>Connect under way (name look-up or TCP handshake), not yet confirmed by the network thread.</summary>
    public const int WAITING = 1;

    /// <summary>Connected; data may be sent and received.</summary>
    public const int OPENED = 2;

    /// <summary>Failed, timed out or closed; final.</summary>
    public const int CLOSED = -1;
}
