using Client.Core;

namespace Client.Resources;

/// <summary>A request of the older bundle manager and of the resource front end.</summary>
public sealed class AssetInfo
{
    /// <summary>Asset name; also the name given to copies.</summary>
    public string name = "";
    /// <summary>The caller's id.</summary>
    public int id;
    public object? param;
    /// <summary>Hand out a copy instead of the asset.</summary>
    public bool isClone;
    public string bundle_name = "";
    /// <summary>The bundle file.</summary>
    public string path = "";
    /// <summary>The result.</summary>
    public object? data;
    /// <summary>How many idle copies to park in the source pool.</summary>
    public int count;
    /// <summary>The asset to load when it differs from <see cref="name"/>.</summary>
    public string assetName = "";
    /// <summary>Called with this record.</summary>
    public EVENT_ELEMENT? callback;

    public void release()
    {
        data = null;
        param = null;
        callback = null;
    }
}
