using System.Collections.Concurrent;
using System.Reflection;

namespace Tavra;

/// <summary>
/// The live lists of component kinds marked <see cref="KeepLiveListAttribute"/>: a component joins the list
/// of each marked class or interface it is when it turns on and leaves when it turns off or is destroyed.
/// The lists are unordered (a leaving component's place is taken by the last one); who needs an order
/// sorts by <see cref="Transform.TreeOrder"/>.
/// </summary>
public static class LiveComponents
{
    private static readonly ConcurrentDictionary<Type, ListBase> ByType = new();
    private static readonly List<ListBase> All = [];

    /// <summary>One live list; the typed view is <see cref="LiveComponents{T}"/>.</summary>
    public abstract class ListBase
    {
        internal int Index { get; init; }

        internal abstract void Add(Component c);

        internal abstract void Remove(Component c);

        internal abstract void Clear();
    }

    internal sealed class TypedList<T> : ListBase where T : class
    {
        public readonly List<T> Items = [];
        private readonly List<Component> owners = [];

        /// <summary>Grows whenever a component joins or leaves.</summary>
        public int Version;

        internal override void Add(Component c)
        {
            Version++;
            c.LiveSlots ??= NewSlots();
            c.LiveSlots[Index] = Items.Count;
            Items.Add((T)(object)c);
            owners.Add(c);
        }

        internal override void Remove(Component c)
        {
            Version++;
            int slot = c.LiveSlots![Index];
            int last = Items.Count - 1;
            if (slot != last)
            {
                Items[slot] = Items[last];
                owners[slot] = owners[last];
                owners[slot].LiveSlots![Index] = slot;
            }
            Items.RemoveAt(last);
            owners.RemoveAt(last);
            c.LiveSlots[Index] = -1;
        }

        internal override void Clear()
        {
            Version++;
            foreach (var c in owners) c.LiveSlots![Index] = -1;
            Items.Clear();
            owners.Clear();
        }
    }

    internal static ListBase Of<T>() where T : class => ByType.GetOrAdd(typeof(T), static t =>
    {
        if (t.GetCustomAttribute<KeepLiveListAttribute>(false) is null)
            throw new InvalidOperationException(t.FullName + " is not marked to be kept in a live list");
        lock (All)
        {
            var list = new TypedList<T> { Index = All.Count };
            All.Add(list);
            return list;
        }
    });

    internal static ListBase[] ListsFor(Type componentType)
    {
        var lists = new List<ListBase>();
        for (var t = componentType; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.GetCustomAttribute<KeepLiveListAttribute>(false) is not null) lists.Add(ListOf(t));
        foreach (var i in componentType.GetInterfaces())
            if (i.GetCustomAttribute<KeepLiveListAttribute>(false) is not null) lists.Add(ListOf(i));
        return lists.ToArray();
    }

    private static ListBase ListOf(Type t) =>
        (ListBase)typeof(LiveComponents).GetMethod(nameof(Of), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t).Invoke(null, null)!;

    private static int[] NewSlots()
    {
        var slots = new int[All.Count + 4];
        Array.Fill(slots, -1);
        return slots;
    }

    internal static void Switch(Component c, bool on)
    {
        foreach (var list in c.TypeInfo.LiveLists)
        {
            if (on)
            {
                if (c.LiveSlots is { } slots && slots.Length <= list.Index) c.LiveSlots = Grow(slots);
                list.Add(c);
            }
            else if (c.LiveSlots is { } slots && slots.Length > list.Index && slots[list.Index] >= 0)
            {
                list.Remove(c);
            }
        }
    }

    private static int[] Grow(int[] slots)
    {
        var grown = new int[All.Count + 4];
        Array.Fill(grown, -1);
        slots.CopyTo(grown, 0);
        return grown;
    }

    internal static void Reset()
    {
        lock (All)
            foreach (var list in All) list.Clear();
    }
}

/// <summary>The live components of one marked kind, in no particular order; do not change the list while walking it.</summary>
public static class LiveComponents<T> where T : class
{
    private static readonly LiveComponents.TypedList<T> Typed = (LiveComponents.TypedList<T>)LiveComponents.Of<T>();
    private static readonly List<T> Items0 = Typed.Items;

    /// <summary>Grows whenever a component joins or leaves the list.</summary>
    internal static int Version => Typed.Version;

    public static IReadOnlyList<T> Items => Items0;

    /// <summary>The list itself, for walks without an enumerator's cost.</summary>
    internal static List<T> List => Items0;
}
