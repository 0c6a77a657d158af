namespace Vesko;

/// <summary>
/// Marshals a value type (a vector, a colour, a record of the engine) between managed code and
/// the interpreter, without boxing. Registered once per process with <see cref="ValueConverters.Register{T}"/>.
/// Push leaves exactly one value on the stack; Read must not raise (use raw access only).
/// </summary>
public interface IValueConverter<T>
{
    void Push(LuaState state, IntPtr L, in T value);
    /// <summary>Reads the value at idx, or returns false when it has the wrong shape.</summary>
    bool TryRead(LuaState state, IntPtr L, int idx, out T value);
}
