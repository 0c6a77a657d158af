using Client.Core;
using Vesko;

namespace Client.Script;

/// <summary>How the holders make their states: every script and module comes through the
/// framework's script reader, and the binding layer logs into the game's logger.</summary>
public static class ScriptHost
{
    /// <summary>The binding layer's base script, shipped with the program.</summary>
    public const string BaseScriptName = LuaState.BaseScriptName;

    public static void ConnectBindingLog()
    {
        LuaState.Log ??= message => DebugConsole.Log(message, 1);
        LuaState.LogError ??= message => DebugConsole.LogError(message, 2);
    }

    static readonly object s_installLock = new();

    /// <summary>What a state made with openTavra opens, in this order: the engine module (the
    /// engine's wrappers), the maths library and the layer library. Once per process; later calls do nothing.</summary>
    public static void InstallTavraLibraries()
    {
        lock (s_installLock)
        {
            AddOnce(WrapperRegistry.RegisterEngineModule);
            ScriptMaths.Install();
            AddOnce(ScriptLayers.Open);
        }
    }

    static void AddOnce(Action<LuaState> open)
    {
        if (!LuaState.TavraLibraries.Contains(open)) LuaState.TavraLibraries.Add(open);
    }

    public static LuaState CreateState(bool openBaseVesko, bool openTavra, string name)
    {
        ConnectBindingLog();
        InstallTavraLibraries();
        return new LuaState(openBaseVesko, openTavra, name)
        {
            ScriptReader = ReadScript,
            ModuleLoader = RequireModule,
        };
    }

    /// <summary>A start script by name through the script reader. The base script is the binding
    /// layer's own: an installed copy wins, else the copy shipped with the program is used (its
    /// absence from the installation is no reason to reinstall).</summary>
    public static string? ReadScript(string name)
    {
        var files = LuaFileUtils.Instance;
        if (name == BaseScriptName && string.IsNullOrEmpty(files.FindFile(name))) return BaseScript.Read(name);
        return files.ReadFileString(name);
    }

    /// <summary>The module of <c>require</c>: dots in the name are folder separators.</summary>
    public static byte[]? RequireModule(string name)
    {
        if (name.EndsWith(".lua", StringComparison.Ordinal)) name = name.Substring(0, name.Length - 4);
        return LuaFileUtils.Instance.ReadFile(name.Replace('.', '/'));
    }
}
