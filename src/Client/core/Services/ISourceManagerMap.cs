namespace Client.Core;

/// <summary>Marks the on-screen map of bundles and sources, which the console enables while the
/// map is asked for. It sits on the console's own object.</summary>
public interface ISourceManagerMap
{
}
