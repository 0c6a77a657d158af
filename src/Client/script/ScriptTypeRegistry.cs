using System.Reflection;
using Tavra;

namespace Client.Script;

/// <summary>
/// The component types scripts may name in "AddComponentByName", "addComponent" and the like:
/// an explicit list, by short name and by fully qualified name, with the assembly each comes
/// from. Scripts can reach no other type. The engine's and the client's components are listed
/// on first use; other subsystems add theirs with <see cref="Add"/>.
/// </summary>
public static class ScriptTypeRegistry
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, Type> _byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private static bool _defaultsListed;

    /// <summary>Lists a component type; a short name taken by another type keeps its first owner
    /// (the full name still reaches the second).</summary>
    public static void Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is no component type", nameof(type));
        lock (_lock)
        {
            _byShortName.TryAdd(type.Name, type);
            _byFullName[type.FullName ?? type.Name] = type;
        }
    }

    /// <summary>A listed type by short name first, then by fully qualified name; null when none.</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureDefaults();
        lock (_lock)
            return _byShortName.GetValueOrDefault(name) ?? _byFullName.GetValueOrDefault(name);
    }

    /// <summary>A listed type of the named assembly, by fully qualified or short name; null when none.</summary>
    public static Type? Resolve(string? assemblyName, string? typeName)
    {
        if (string.IsNullOrEmpty(assemblyName) || string.IsNullOrEmpty(typeName)) return null;
        EnsureDefaults();
        lock (_lock)
        {
            var type = _byFullName.GetValueOrDefault(typeName) ?? _byShortName.GetValueOrDefault(typeName);
            return type != null && type.Assembly.GetName().Name == assemblyName ? type : null;
        }
    }

    // Listed under the lock, so a thread that comes second never sees a half-filled list.
    private static void EnsureDefaults()
    {
        lock (_lock)
        {
            if (_defaultsListed) return;
            foreach (var assembly in new[] { typeof(Component).Assembly, typeof(ScriptTypeRegistry).Assembly })
                foreach (var type in PublicComponents(assembly)) Add(type);
            _defaultsListed = true;
        }
    }

    private static IEnumerable<Type> PublicComponents(Assembly assembly) =>
        assembly.GetExportedTypes().Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t)
            && t.GetConstructor(Type.EmptyTypes) != null);
}
