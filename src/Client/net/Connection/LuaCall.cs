namespace Client.Net;

/// <summary>One event queued for the network state's "Execute_eventDispatch".</summary>
public readonly record struct LuaCall(string strEventID, object? oParams, int eventType);
