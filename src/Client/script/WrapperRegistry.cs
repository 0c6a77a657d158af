namespace Client.Script;

/// <summary>
/// The wrappers that can be registered into a state by name ("RegisterWrapModule"): an explicit
/// list from wrapper name (ending in "Wrap") to its registration, looked up by short name first,
/// then by fully qualified name. Scripts can register nothing else.
/// </summary>
public static class WrapperRegistry
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, ScriptTableRegistration> _byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ScriptTableRegistration> _byFullName = new(StringComparer.Ordinal);
    private static readonly List<ScriptTableRegistration> _all = new();

    static WrapperRegistry()
    {
        Add(typeof(MsgNodeWrap), MsgNodeWrap.Register);
    }

    /// <summary>Lists a wrapper under its type's short and full names; its registration adds its
    /// class to the module that is open.</summary>
    public static void Add(Type wrapperType, ScriptTableRegistration register)
    {
        lock (_lock)
        {
            if (_byShortName.TryAdd(wrapperType.Name, register)) _all.Add(register);
            _byFullName[wrapperType.FullName ?? wrapperType.Name] = register;
        }
    }

    public static ScriptTableRegistration? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (_lock) return _byShortName.GetValueOrDefault(name) ?? _byFullName.GetValueOrDefault(name);
    }

    /// <summary>Registers every listed wrapper into the global module of the state.</summary>
    public static void RegisterAll(IntPtr L)
    {
        ScriptTableRegistration[] all;
        lock (_lock) all = _all.ToArray();
        Vesko.VeskoApi.vesko_beginmodule(L, null);
        foreach (var register in all) register(L);
        Vesko.VeskoApi.vesko_endmodule(L);
    }
}
