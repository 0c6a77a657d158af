namespace Client.Core;

/// <summary>The install worker's body with one argument; returns its code.</summary>
public delegate int Thread_Run_Func(object? param);
