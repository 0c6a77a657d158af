namespace Vesko;

/// <summary>
/// Lists a type for scripts: the source generator of the binding layer emits its wrapper
/// (<c>TypeNameWrap.Register(state)</c>) into the assembly that carries the attribute. Delegate
/// types listed here get the conversion from Lua functions.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class VeskoWrapAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>Members that scripts must not reach.</summary>
    public string[] Exclude { get; set; } = [];

    /// <summary>The module (table) the class goes into, relative to the module being registered; null: that module itself.</summary>
    public string? Module { get; set; }

    /// <summary>The class name scripts see; default: the type's name.</summary>
    public string? Name { get; set; }
}
