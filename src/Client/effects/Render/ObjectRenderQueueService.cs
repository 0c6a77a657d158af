using Client.UI;
using Tavra;

namespace Client.Effects;

/// <summary>The render manager's queue shifts for the UI's effect slots.</summary>
public sealed class ObjectRenderQueueService : IObjectRenderQueue
{
    public void changeObjectRenderQueue(SceneObject obj, int amount, int minimum) =>
        CObjectRenderManager.getInstance().changeObjectRenderQueue(obj, amount, minimum);

    public void resetObject(SceneObject obj, bool remove) => CObjectRenderManager.getInstance().resetObject(obj, remove);
}
