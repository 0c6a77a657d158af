using System.Collections.Concurrent;

namespace Vesko;

/// <summary>
/// Turns Lua functions into delegates of callback types. The generated code registers one maker
/// for every delegate type listed for scripts; the makers never use reflection.
/// </summary>
public static class DelegateFactory
{
    static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_makers = new();

    public static void Register<T>(Func<LuaFunction, T> maker) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(maker);
        DelegateFactory<T>.Create = maker;
        s_makers[typeof(T)] = maker;
    }

    public static bool IsRegistered(Type type) => s_makers.ContainsKey(type);

    public static Delegate? Create(Type type, LuaFunction function) =>
        s_makers.TryGetValue(type, out var maker) ? maker(function) : null;
}

/// <summary>The typed maker of one delegate type, for the generated fast paths.</summary>
public static class DelegateFactory<T> where T : Delegate
{
    public static Func<LuaFunction, T>? Create { get; internal set; }
}
