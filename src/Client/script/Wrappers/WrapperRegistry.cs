using Vesko;

namespace Client.Script;

/// <summary>
/// The wrappers that can be registered into a state by name ("RegisterWrapModule"): the generated
/// table of the types listed for scripts (ScriptTypes.cs), looked up by short name ("CApkVersionWrap")
/// first, then by fully qualified name. Scripts can register nothing else.
/// The list falls in two: the engine module (the listed types of the engine's namespace), which a
/// state gets while it opens when made with openTavra and never otherwise, and the framework's
/// wrappers, which the holders register.
/// </summary>
public static class WrapperRegistry
{
    public const string EngineNamespace = "Tavra";

    static readonly Lazy<(Action<LuaState>[] Engine, Action<LuaState>[] Framework)> s_split = new(Split);

    /// <summary>The registration of the wrapper named <paramref name="name"/>, or null.</summary>
    public static Action<LuaState>? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return WrapRegistry.TryGet(name, out var register) ? register : null;
    }

    /// <summary>Registers the engine module (wrappers of the engine's object, component, placement,
    /// camera, time, application, input and routine types) into the global module, bases first.</summary>
    public static void RegisterEngineModule(LuaState state) => RegisterGlobal(state, s_split.Value.Engine);

    /// <summary>Registers the framework's wrappers of the client's list into the global module, bases
    /// first. The engine's types are not among them: they come with openTavra.</summary>
    public static void RegisterAll(LuaState state) => RegisterGlobal(state, s_split.Value.Framework);

    static void RegisterGlobal(LuaState state, Action<LuaState>[] registrations)
    {
        VeskoApi.vesko_beginmodule(state.L, null);
        try
        {
            foreach (var register in registrations) register(state);
        }
        finally
        {
            VeskoApi.vesko_endmodule(state.L);
        }
    }

    /// <summary>The client's list in its order (bases first), split by the namespace of the wrapped type.</summary>
    static (Action<LuaState>[], Action<LuaState>[]) Split()
    {
        var engine = new List<Action<LuaState>>();
        var framework = new List<Action<LuaState>>();
        foreach (var name in VeskoWraps.Names)
        {
            if (WrapRegistry.TryGet(EngineNamespace + "." + name, out var register)) engine.Add(register);
            else if (WrapRegistry.TryGet(name, out register)) framework.Add(register);
        }
        return (engine.ToArray(), framework.ToArray());
    }
}
