namespace Client.Net;

/// <summary>A send waiting for its connection to open.</summary>
public readonly record struct SendCommandBuffer(string ip, int port, int protocol, byte[] buffer);
