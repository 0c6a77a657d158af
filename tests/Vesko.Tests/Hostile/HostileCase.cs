namespace Vesko.Tests.Hostile;

/// <summary>
/// One script a hostile writer might send. <see cref="Error"/>: a text the script's error must hold
/// ("" for any error, null when the script must run to its end); <see cref="Logged"/>: a text the
/// state's error log must hold (a finalizer's error); <see cref="Check"/>: a chunk that must return
/// true afterwards (the class still works, say); <see cref="StackKb"/>: the case runs on a thread with
/// a stack of that many kilobytes.
/// </summary>
public sealed record HostileCase(string Name, string Script, string? Error = null, string? Logged = null, string? Check = null, int StackKb = 0);
