namespace Client.Core;

/// <summary>An empty marker class that scripts create as a plain object.</summary>
public sealed class NodeObjecter
{
}
