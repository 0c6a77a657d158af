namespace Vesko;

/// <summary>
/// The table of generated wrappers by name, filled by the generated module initializers of the
/// assemblies that list types for scripts. RegisterWrapModule looks wrappers up here, never by reflection.
/// </summary>
public static class WrapRegistry
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, Action<LuaState>> s_byName = new(StringComparer.Ordinal);
    static readonly List<(string Name, Action<LuaState> Register)> s_all = [];

    /// <summary>Adds a wrapper under its short name ("CApkVersionWrap") and its full name.</summary>
    public static void Add(string shortName, string fullName, Action<LuaState> register)
    {
        lock (s_lock)
        {
            if (!s_byName.ContainsKey(fullName)) s_all.Add((fullName, register));
            s_byName[fullName] = register;
            s_byName.TryAdd(shortName, register);
        }
    }

    public static bool TryGet(string name, out Action<LuaState> register)
    {
        lock (s_lock) return s_byName.TryGetValue(name, out register!);
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (s_lock) return s_all.ConvertAll(w => w.Name); }
    }

    /// <summary>
    /// Registers the wrapper named <paramref name="name"/> into the module <paramref name="module"/>
    /// (null: the global module). Throws when no wrapper has that name.
    /// </summary>
    public static void RegisterWrapModule(LuaState state, string? module, string name)
    {
        if (!TryGet(name, out var register))
            throw new LuaArgumentException($"no wrapper named {name} is registered");
        VeskoApi.vesko_beginmodule(state.L, module);
        try { register(state); }
        finally { VeskoApi.vesko_endmodule(state.L); }
    }

    /// <summary>Registers every known wrapper into the global module, in the order they were added (bases first).</summary>
    public static void RegisterAll(LuaState state)
    {
        List<(string, Action<LuaState>)> all;
        lock (s_lock) all = [.. s_all];
        VeskoApi.vesko_beginmodule(state.L, null);
        try { foreach (var (_, register) in all) register(state); }
        finally { VeskoApi.vesko_endmodule(state.L); }
    }
}
