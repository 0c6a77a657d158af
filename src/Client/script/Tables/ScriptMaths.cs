using Tavra;
using Vesko;

namespace Client.Script;

/// <summary>
/// The engine's mathematics for scripts: the script library "tavra_math.lua" (Vector2, Vector3,
/// Vector4, Quaternion, Color, Color32 as tables with fields) opened in every state made with
/// openTavra, and the converters that carry the engine's value types to and from those tables.
/// </summary>
public static class ScriptMaths
{
    public const string LibraryName = "tavra_math.lua";

    static readonly object s_lock = new();
    static volatile bool s_installed;

    /// <summary>Registers the converters and the library hook; once per process, later calls do nothing.</summary>
    public static void Install()
    {
        if (s_installed) return;
        lock (s_lock)
        {
            if (s_installed) return;
            ValueConverters.Register(new Vector2Converter());
            ValueConverters.Register(new Vector3Converter());
            ValueConverters.Register(new Vector4Converter());
            ValueConverters.Register(new QuaternionConverter());
            ValueConverters.Register(new ColorConverter());
            ValueConverters.Register(new Color32Converter());
            LuaState.TavraLibraries.Add(Open);
            s_installed = true;
        }
    }

    /// <summary>Runs the library in the state and keeps its type tables where the converters find them.</summary>
    public static void Open(LuaState state)
    {
        state.DoString(ReadLibrary(), "=" + LibraryName);
        ScriptMathTables.Capture(state);
    }

    static string ReadLibrary()
    {
        using var stream = typeof(ScriptMaths).Assembly.GetManifestResourceStream(LibraryName)
            ?? throw new InvalidOperationException($"{LibraryName} is missing from the client assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
