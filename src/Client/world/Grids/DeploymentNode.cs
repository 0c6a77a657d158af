using Tavra;

namespace Client.World;

/// <summary>A marker that cell objects of a deployment board may carry; cells are known by name, not by it.</summary>
public sealed class DeploymentNode : Component
{
}
