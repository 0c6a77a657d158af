/*
 * Works in two steps around a shared queue: Update compares each listened-to object's renderers
 * with the cameras, stores the new visibility and queues one entry per active listener, and
 * Deliver later empties the queue by calling them. Splitting the steps means listener code cannot
 * change the component lists while Update walks them. Without listeners Update leaves visibility
 * as it was.
 */
namespace Tavra;

/// <summary>
/// Keeps <see cref="Renderer.IsVisible"/> of the renderers whose objects carry a visibility listener, and
/// tells those listeners of changes. Checked after each composed frame against the cameras it drew.
/// </summary>
internal static class Visibility
{
    private static readonly List<(IVisibilityListener Listener, Renderer Renderer, bool Visible)> Pending = [];
    private static readonly List<Renderer> Changed = [];
    private static readonly HashSet<SceneObject> Seen = new(ReferenceEqualityComparer.Instance);

    public static void Update(List<Camera> cameras)
    {
        var listeners = LiveComponents<IVisibilityListener>.List;
        if (listeners.Count == 0) return;
        Seen.Clear();
        for (int l = 0; l < listeners.Count; l++)
        {
            var owner = ((Component)listeners[l]).Owner;
            // An object with two listeners appears twice in the list, but one pass already reaches
            // all its renderers and listeners.
            if (!Seen.Add(owner)) continue;
            var components = owner.AllComponents;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not Renderer r) continue;
                bool visible = r.IsActiveAndEnabled && InView(r, cameras);
                if (visible == r.IsVisible) continue;
                r.IsVisible = visible;
                // A listener inactive now misses this change for good, since the stored state has
                // already moved on.
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is IVisibilityListener listener && components[k].IsActiveAndEnabled) Pending.Add((listener, r, visible));
            }
        }
    }

    /// <summary>Tells the listeners; they may make and destroy objects, as the frame is composed.</summary>
    public static void Deliver()
    {
        if (Pending.Count == 0) return;
        for (int i = 0; i < Pending.Count; i++)
        {
            var (listener, renderer, visible) = Pending[i];
            // A listener called earlier in this loop may have destroyed this one.
            if (listener is Component c && !c.IsAlive()) continue;
            try
            {
                if (visible) listener.OnBecameVisible(renderer);
                else listener.OnBecameInvisible(renderer);
            }
            catch (Exception e)
            {
                // Logging here lets the remaining listeners be told and the queue be cleared.
                EngineLog.Exception(e);
            }
        }
        Pending.Clear();
    }

    private static bool InView(Renderer r, List<Camera> cameras)
    {
        bool bounded = r.TryGetWorldBounds(out var bounds);
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.DrawsLayer(r.Owner.Layer)) continue;
            // A renderer without bounds counts as seen by the first camera that draws its layer.
            if (!bounded || ViewCheck.Sees(camera.WorldToClip, bounds)) return true;
        }
        return false;
    }
}
