using System.Collections.Concurrent;

namespace Vesko;

/// <summary>
/// Registration of value-type converters. The engine's vectors, quaternions and colours are
/// registered by the client, so the binding layer itself stays free of the engine.
/// </summary>
public static class ValueConverters
{
    interface IBoxed
    {
        void Push(LuaState state, IntPtr L, object value);
        bool TryRead(LuaState state, IntPtr L, int idx, out object? value);
    }

    sealed class Boxed<T>(IValueConverter<T> inner) : IBoxed where T : struct
    {
        public void Push(LuaState state, IntPtr L, object value) => inner.Push(state, L, (T)value);

        public bool TryRead(LuaState state, IntPtr L, int idx, out object? value)
        {
            bool ok = inner.TryRead(state, L, idx, out var v);
            value = ok ? v : null;
            return ok;
        }
    }

    static readonly ConcurrentDictionary<Type, IBoxed> s_boxed = new();

    public static void Register<T>(IValueConverter<T> converter) where T : struct
    {
        ArgumentNullException.ThrowIfNull(converter);
        ValueConverter<T>.Instance = converter;
        s_boxed[typeof(T)] = new Boxed<T>(converter);
    }

    public static bool IsRegistered(Type type) => s_boxed.ContainsKey(type);

    /// <summary>Pushes a boxed value of a registered type; false when the type has no converter.</summary>
    internal static bool TryPushBoxed(LuaState state, IntPtr L, object value)
    {
        if (!s_boxed.TryGetValue(value.GetType(), out var c)) return false;
        c.Push(state, L, value);
        return true;
    }

    internal static bool TryReadBoxed(LuaState state, IntPtr L, int idx, Type type, out object? value)
    {
        value = null;
        return s_boxed.TryGetValue(type, out var c) && c.TryRead(state, L, idx, out value);
    }
}
