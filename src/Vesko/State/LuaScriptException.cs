namespace Vesko;

/// <summary>A script failed to load or run. Carries the interpreter's message and the Lua traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string luaMessage, string traceback, Exception? inner = null)
        : base(traceback.Length == 0 ? luaMessage : luaMessage + "\n" + traceback, inner)
    {
        LuaMessage = luaMessage;
        LuaTraceback = traceback;
    }

    /// <summary>The error message as the script raised it (with its position, when it has one).</summary>
    public string LuaMessage { get; }

    /// <summary>The Lua call stack at the point of the error ("stack traceback: ..."), or "".</summary>
    public string LuaTraceback { get; }
}
