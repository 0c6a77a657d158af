using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavra;

/// <summary>
/// The meshes particle groups are built into, one list a group, kept from frame to frame. They belong to the
/// group, not to the renderer that happens to lead it: pooled effects come and go many times a second, and
/// the group's first renderer with them, and the next one to lead goes on filling the same meshes. When a
/// new group first draws, the lists of destroyed cameras, and of groups not drawn for a while (an unloaded
/// material, a clip gone with its view), are let go.
/// </summary>
internal static class ParticleMeshTable
{
    /// <summary>Frames a group may go undrawn before a new group's arrival lets its meshes go.</summary>
    public const int IdleFrames = 600;

    private static readonly Dictionary<ParticleGroupKey, (List<Mesh> Meshes, int LastFrame)> Groups = [];
    private static readonly List<ParticleGroupKey> Dropped = [];

    /// <summary>How many groups hold meshes now.</summary>
    public static int Count => Groups.Count;

    /// <summary>The meshes of that group, as left by the frame before (new and empty for a new group).</summary>
    public static List<Mesh> MeshesOf(in ParticleGroupKey key)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(Groups, key);
        if (Unsafe.IsNullRef(ref entry))
        {
            DropStale();
            Groups[key] = ([], Time.FrameCount);
            return Groups[key].Meshes;
        }
        entry.LastFrame = Time.FrameCount;
        return entry.Meshes;
    }

    /// <summary>Lets every group go (the engine starts afresh).</summary>
    public static void Reset()
    {
        Groups.Clear();
        Dropped.Clear();
    }

    private static void DropStale()
    {
        int now = Time.FrameCount;
        foreach (var (key, entry) in Groups)
            if (!key.Camera.IsAlive() || now - entry.LastFrame > IdleFrames) Dropped.Add(key);
        foreach (var key in Dropped) Groups.Remove(key);
        Dropped.Clear();
    }
}
