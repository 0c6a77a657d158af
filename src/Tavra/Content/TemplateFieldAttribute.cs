namespace Tavra;

/// <summary>A non-public field that templates and copies carry, as they carry public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}

/// <summary>A public field or settable property that templates and copies leave alone (derived or run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInTemplateAttribute : Attribute
{
}

/// <summary>A class whose values templates and copies carry member by member (a curve, a record a component keeps), rather than sharing it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class TemplateDataAttribute : Attribute
{
}
