namespace Tavra;

/// <summary>Receives each engine log message on the main thread: its text, its stack and its kind.</summary>
public delegate void LogHook(string text, string stack, LogKind kind);
