using Client.Script;

namespace Client.Resources;

/// <summary>Asset types named by scripts: the engine's asset kinds and the listed component types.
/// No name ever loads a type nobody listed.</summary>
internal static class AssetTypes
{
    /// <summary>Null (a template) for an empty name or one nobody lists.</summary>
    public static Type? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return CAssetBundleDataManager.Bundles?.AssetType(name) ?? ScriptTypeRegistry.Resolve(name);
    }
}
