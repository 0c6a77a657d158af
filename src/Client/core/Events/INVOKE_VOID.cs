namespace Client.Core;

/// <summary>A worker body without argument; returns its code (0 success, negative failure).</summary>
public delegate int INVOKE_VOID();
