namespace Tavra;

/// <summary>
/// Marks a component class or interface whose components the engine keeps in a live list while they are
/// on (enabled on an active object): <see cref="LiveComponents{T}.Items"/>. Renderers and cameras are kept
/// this way, so a frame never walks the scene to find them; any other kind may ask for the same.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public sealed class KeepLiveListAttribute : Attribute
{
}
