using System.Runtime.CompilerServices;

namespace Vesko;

/// <summary>
/// The objects behind the userdata handles of every state, by handle id. One table for the
/// process, so a wrapper reads the object behind a userdata without first finding its state;
/// each entry records the translator that owns it, and only that translator frees it. Changes
/// are locked (states may live on several threads); reads are not: an id is read only by the
/// state that holds its userdata, after the change that made it.
/// </summary>
internal static class ObjectTable
{
    static readonly object s_lock = new();
    static object?[] s_objects = new object?[256];
    static ObjectTranslator?[] s_owners = new ObjectTranslator?[256];
    static int[] s_free = new int[64];
    static int s_freeCount;
    static int s_next = 1; // id 0 is never used

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? Get(int id)
    {
        var objects = s_objects;
        return (uint)id < (uint)objects.Length ? objects[id] : null;
    }

    public static int Add(object o, ObjectTranslator owner)
    {
        lock (s_lock)
        {
            int id;
            if (s_freeCount > 0) id = s_free[--s_freeCount];
            else
            {
                id = s_next++;
                if (id >= s_objects.Length)
                {
                    var owners = new ObjectTranslator?[s_objects.Length * 2];
                    var objects = new object?[s_objects.Length * 2];
                    Array.Copy(s_owners, owners, s_owners.Length);
                    Array.Copy(s_objects, objects, s_objects.Length);
                    s_owners = owners;
                    Volatile.Write(ref s_objects, objects);
                }
            }
            s_owners[id] = owner;
            s_objects[id] = o;
            return id;
        }
    }

    /// <summary>Frees an id of this owner; the object it held, or null when it held none of the owner's.</summary>
    public static object? Remove(int id, ObjectTranslator owner)
    {
        lock (s_lock)
        {
            if (id <= 0 || id >= s_next || !ReferenceEquals(s_owners[id], owner)) return null;
            var o = s_objects[id];
            FreeSlot(id);
            return o;
        }
    }

    /// <summary>Frees every id of this owner (its state has closed).</summary>
    public static void RemoveAll(ObjectTranslator owner)
    {
        lock (s_lock)
            for (int id = 1; id < s_next; id++)
                if (ReferenceEquals(s_owners[id], owner)) FreeSlot(id);
    }

    static void FreeSlot(int id)
    {
        s_objects[id] = null;
        s_owners[id] = null;
        if (s_freeCount == s_free.Length) Array.Resize(ref s_free, s_free.Length * 2);
        s_free[s_freeCount++] = id;
    }
}
