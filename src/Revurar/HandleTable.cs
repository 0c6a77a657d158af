using System.Collections.Concurrent;

namespace Revurar;

/// <summary>
/// Maps the pointer-sized handles given to callers onto library objects. Handles are never reused,
/// so a stale or doubled handle finds nothing instead of somebody else's object.
/// </summary>
internal static class HandleTable
{
    private static readonly ConcurrentDictionary<nint, object> objects = new();
    private static long next = 0x10000;

    /// <summary>Handles given out and not yet closed.</summary>
    public static int Count => objects.Count;

    public static IntPtr Add(object value)
    {
        var handle = (nint)Interlocked.Add(ref next, 16);
        objects[handle] = value;
        return handle;
    }

    public static T? Get<T>(IntPtr handle) where T : class =>
        handle != IntPtr.Zero && objects.TryGetValue(handle, out var value) ? value as T : null;

    public static T? Remove<T>(IntPtr handle) where T : class
    {
        if (handle == IntPtr.Zero || !objects.TryGetValue(handle, out var value) || value is not T typed)
            return null;
        return objects.TryRemove(handle, out _) ? typed : null;
    }
}
