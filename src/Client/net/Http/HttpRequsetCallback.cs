namespace Client.Net;

/// <summary>Completion of a queued HTTP request: the HTTP status (or -1) and the reply body.</summary>
public delegate void HttpRequsetCallback(int retcode, string respone);
