using System.Runtime.CompilerServices;
using Tavra;

namespace Client.Script;

/// <summary>
/// The component types scripts may name in "AddComponentByName", "addComponent" and the like. There is
/// one list, the engine's <see cref="ComponentRegistry"/> (templates resolve their component types through
/// it too); the client's public components join it when the client assembly loads. Scripts can reach no
/// other type.
/// </summary>
public static class ScriptTypeRegistry
{
    /// <summary>Lists a component type; a short name taken by another type keeps its first owner
    /// (the full name still reaches the second).</summary>
    public static void Add(Type type) => ComponentRegistry.Add(type);

    /// <summary>A listed type by short name first, then by fully qualified name; null when none.</summary>
    public static Type? Resolve(string? name) => ComponentRegistry.Resolve(name);

    /// <summary>A listed type of the named assembly, by fully qualified or short name; null when none.</summary>
    public static Type? Resolve(string? assemblyName, string? typeName) => ComponentRegistry.Resolve(assemblyName, typeName);

    // Listed when the client assembly loads, so templates naming client components find them from the start.
#pragma warning disable CA2255 // the client is the application here, not a library of others
    [ModuleInitializer]
    internal static void ListClientComponents() => ComponentRegistry.AddAll(typeof(ScriptTypeRegistry).Assembly);
#pragma warning restore CA2255
}
