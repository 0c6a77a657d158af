using System.Reflection;

namespace Tavra;

/// <summary>
/// The component types that templates (and the client's scripts) may name: an explicit list, by short
/// name and by fully qualified name. The engine lists its own public components on first use; other
/// layers add theirs with <see cref="Add"/> or <see cref="AddAll"/>. A name nobody listed never reaches
/// a type or an assembly.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static bool engineListed;

    /// <summary>Lists a component type; a short name taken by another type keeps its first owner
    /// (the full name still reaches the second).</summary>
    /// <exception cref="ArgumentException">The type is no component type that can be made.</exception>
    public static void Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException(type.FullName + " is no component type", nameof(type));
        // The engine's own types first, so that a later type never takes one of their short names.
        EnsureEngineListed();
        lock (Gate)
        {
            ByShortName.TryAdd(type.Name, type);
            ByFullName[type.FullName ?? type.Name] = type;
        }
    }

    /// <summary>Lists every public, non-abstract component type of the assembly that has a parameterless constructor.</summary>
    public static void AddAll(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (!type.IsAbstract && !type.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
                Add(type);
    }

    /// <summary>A listed type by short name first, then by fully qualified name; null when none.</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureEngineListed();
        lock (Gate)
            return ByShortName.GetValueOrDefault(name) ?? ByFullName.GetValueOrDefault(name);
    }

    /// <summary>A listed type of the named assembly, by fully qualified or short name; null when none.</summary>
    public static Type? Resolve(string? assemblyName, string? typeName)
    {
        if (string.IsNullOrEmpty(assemblyName) || string.IsNullOrEmpty(typeName)) return null;
        EnsureEngineListed();
        lock (Gate)
        {
            var type = ByFullName.GetValueOrDefault(typeName) ?? ByShortName.GetValueOrDefault(typeName);
            return type != null && type.Assembly.GetName().Name == assemblyName ? type : null;
        }
    }

    /// <summary>True when the type is listed (under its full name).</summary>
    public static bool IsListed(Type type)
    {
        EnsureEngineListed();
        lock (Gate)
            return ByFullName.TryGetValue(type.FullName ?? type.Name, out var listed) && listed == type;
    }

    // Listed under the lock, so a thread that comes second never sees a half-filled list.
    private static void EnsureEngineListed()
    {
        lock (Gate)
        {
            if (engineListed) return;
            engineListed = true;
            AddAll(typeof(Component).Assembly);
        }
    }
}
