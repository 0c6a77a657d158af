namespace Client.Script;

/// <summary>Registers a script function table of another subsystem into a native Lua state.</summary>
public delegate void ScriptTableRegistration(IntPtr L);
