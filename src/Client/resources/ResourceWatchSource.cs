using Client.Core;

namespace Client.Resources;

/// <summary>The resource texts of the console's watch boards: the legacy pool's member list; the
/// bundle list stays empty until the bundle manager that fills it is there.</summary>
public sealed class ResourceWatchSource : IResourceWatchSource
{
    public string BundleListText() => "";

    public string PoolMemberListText() => CResourcePool.logGarbagebagMember;
}
