using Client.Core;

namespace Client.Resources;

/// <summary>A request of layer B, copied wherever it is passed.</summary>
public struct SourceInfo
{
    /// <summary>Bundle name, after the effect-name mapping.</summary>
    public string bundleName;
    /// <summary>Asset name inside the bundle.</summary>
    public string sourceName;
    public CounterType counterType;
    /// <summary>Called with (asset or copy, <see cref="param"/>); may be empty.</summary>
    public EVENT_TWO_ELEMENT? callback;
    /// <summary>Type of asset to load; a template when empty.</summary>
    public Type? type;
    /// <summary>For static counters: the component handed out instead of the object.</summary>
    public Type? componentType;
    public object? param;
    /// <summary>Count one use when the asset is handed out.</summary>
    public bool add;
    /// <summary>The bundle may be released (the new bundle record's <c>bundleCanRelease</c>).</summary>
    public bool bundleRelease;
    /// <summary>The one retry of a failed avatar-model request; a retry that fails again answers nothing.</summary>
    internal bool isRetry;
}
