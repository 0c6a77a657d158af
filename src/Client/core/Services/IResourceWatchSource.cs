namespace Client.Core;

/// <summary>The resource figures the console's watch boards show.</summary>
public interface IResourceWatchSource
{
    /// <summary>The bundle list text of the bundle manager.</summary>
    string BundleListText();

    /// <summary>The member list text of the resource pool.</summary>
    string PoolMemberListText();
}
