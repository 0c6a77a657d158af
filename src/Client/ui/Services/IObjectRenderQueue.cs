using Tavra;

namespace Client.UI;

/// <summary>The render manager's shifts of render queues, as the UI's effect slots use them.</summary>
public interface IObjectRenderQueue
{
    /// <summary>Records the queues of every material under the object (first time), then sets each to its
    /// recorded queue plus <paramref name="amount"/>, <paramref name="minimum"/> standing in for a result below 1.</summary>
    void changeObjectRenderQueue(SceneObject obj, int amount, int minimum);

    /// <summary>Puts the recorded queues back; with <paramref name="remove"/> forgets the record.</summary>
    void resetObject(SceneObject obj, bool remove);
}
