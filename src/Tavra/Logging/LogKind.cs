namespace Tavra;

/// <summary>The kinds of message the engine log carries.</summary>
public enum LogKind
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}
