namespace Vesko;

/// <summary>Raised by wrappers for a bad argument; becomes a script error of the calling script.</summary>
public sealed class LuaArgumentException : ArgumentException
{
    public LuaArgumentException(string message) : base(message) { }
}
