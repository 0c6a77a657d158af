using Client.Core;

namespace Client.Resources;

/// <summary>The resource texts of the console's watch boards: the older bundle manager's pools and
/// the legacy pool's member list.</summary>
public sealed class ResourceWatchSource : IResourceWatchSource
{
    public string BundleListText() => CAssetBundleManager.get_ab_list_info();

    public string PoolMemberListText() => CResourcePool.logGarbagebagMember;
}
