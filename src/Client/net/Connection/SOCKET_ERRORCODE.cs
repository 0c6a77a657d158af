namespace Client.Net;

/// <summary>Error codes reported with a connection's state.</summary>
public enum SOCKET_ERRORCODE
{
    OK = 0,
    UNKNOW_ERROR = 1,
    CONNECT_TIMEOUT = 2,
    CONNECT_FAILED = 3,
    CONNECT_RESET = 4,
}
