namespace Client.Net;

/// <summary>Result of a ping: the result code, the address and a time in milliseconds.</summary>
public delegate void PingCallback(int retcode, string ip, int time);
