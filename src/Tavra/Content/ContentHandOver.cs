using System.Collections.Concurrent;

namespace Tavra;

/// <summary>
/// Work that content loads finish on the main thread (making objects, completing operations), posted
/// from load workers and run at the beginning of the next frame, before the components' updates.
/// </summary>
internal static class ContentHandOver
{
    private static ConcurrentQueue<Action> queue = new();

    public static void Post(Action work) => queue.Enqueue(work);

    public static void Run()
    {
        // Only what was queued when the pass began: work posted meanwhile waits for the next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var work); n--)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    public static void Reset() => queue = new ConcurrentQueue<Action>();
}
