namespace Vesko;

/// <summary>
/// The scripts shipped with the binding layer: the runtime (vesko_core.lua, always embedded) and
/// the base script vesko.lua (embedded, and also copied beside the assembly so the packer can
/// encipher it into the installed package).
/// </summary>
public static class BaseScript
{
    /// <summary>The default script reader of a state: the embedded copy of the base script.</summary>
    public static string? Read(string name) =>
        name == LuaState.BaseScriptName || name == "vesko" ? ReadEmbedded(LuaState.BaseScriptName) : null;

    public static string? ReadEmbedded(string name)
    {
        using var s = typeof(BaseScript).Assembly.GetManifestResourceStream(name);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Path of the file copy next to the binding layer's assembly.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "Scripts", LuaState.BaseScriptName);
}
