using Vesko;

namespace Client.Script;

/// <summary>
/// The wrappers that can be registered into a state by name ("RegisterWrapModule"): the generated
/// table of the types listed for scripts (ScriptTypes.cs), looked up by short name ("CApkVersionWrap")
/// first, then by fully qualified name. Scripts can register nothing else.
/// </summary>
public static class WrapperRegistry
{
    /// <summary>The registration of the wrapper named <paramref name="name"/>, or null.</summary>
    public static Action<LuaState>? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return WrapRegistry.TryGet(name, out var register) ? register : null;
    }

    /// <summary>Registers every wrapper of the client's list into the global module of the state, bases first.</summary>
    public static void RegisterAll(LuaState state)
    {
        VeskoApi.vesko_beginmodule(state.L, null);
        try
        {
            VeskoWraps.RegisterAll(state);
        }
        finally
        {
            VeskoApi.vesko_endmodule(state.L);
        }
    }
}
