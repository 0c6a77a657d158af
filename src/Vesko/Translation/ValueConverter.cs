namespace Vesko;

/// <summary>The converter of one value type, looked up statically by the typed fast paths.</summary>
public static class ValueConverter<T>
{
    public static IValueConverter<T>? Instance { get; internal set; }
}
