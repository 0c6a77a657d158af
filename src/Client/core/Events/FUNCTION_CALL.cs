namespace Client.Core;

/// <summary>A deferred call with one argument and no result.</summary>
public delegate void FUNCTION_CALL(object? param);
