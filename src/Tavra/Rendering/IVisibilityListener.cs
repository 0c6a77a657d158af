namespace Tavra;

/// <summary>
/// A component told when a renderer of its object comes into or goes out of view: a renderer is visible
/// while it is on and its world box is in the view of a camera that draws its layer. Told after the frame
/// is composed (never while it is), once for each change. Only renderers of objects with a listener are
/// watched, so the check costs nothing elsewhere.
/// </summary>
[KeepLiveList]
public interface IVisibilityListener
{
    void OnBecameVisible(Renderer renderer);

    void OnBecameInvisible(Renderer renderer);
}
