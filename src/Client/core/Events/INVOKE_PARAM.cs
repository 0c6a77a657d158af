namespace Client.Core;

/// <summary>A worker body with one argument; returns its code (0 success, negative failure).</summary>
public delegate int INVOKE_PARAM(object? param);
