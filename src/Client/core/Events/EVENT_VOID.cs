namespace Client.Core;

/// <summary>A callback without arguments.</summary>
public delegate void EVENT_VOID();
