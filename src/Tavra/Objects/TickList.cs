using System.Numerics;

namespace Tavra;

/// <summary>
/// The components that override one per-frame callback, in the order they woke, with a bit a place telling
/// which are on: a pass visits only those, so thousands of switched-off components (hidden list items) cost
/// a pass almost nothing. A component's place in each list is kept in its <see cref="Component.TickSlots"/>.
/// </summary>
internal sealed class TickList
{
    public readonly List<Component> Items = [];
    private ulong[] on = new ulong[4];

    public TickList(int index) => Index = index;

    /// <summary>This list's place in <see cref="Component.TickSlots"/>.</summary>
    public int Index { get; }

    public int Count => Items.Count;

    public void Add(Component c)
    {
        int place = Items.Count;
        Items.Add(c);
        (c.TickSlots ??= NewSlots())[Index] = place;
        if ((place >> 6) >= on.Length) Array.Resize(ref on, on.Length * 2);
        Set(place, c.IsOn);
    }

    public void Set(int place, bool isOn)
    {
        if (isOn) on[place >> 6] |= 1UL << place;
        else on[place >> 6] &= ~(1UL << place);
    }

    /// <summary>Calls <paramref name="call"/> on each component that is on, in order, among the first
    /// <paramref name="count"/>; what a call switches on or off further along is seen at once.</summary>
    public void ForEachOn(int count, Action<Component> call)
    {
        int words = (count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong word = on[w];
            while (word != 0)
            {
                int bit = BitOperations.TrailingZeroCount(word);
                int place = (w << 6) | bit;
                if (place >= count) return;
                call(Items[place]);
                // The array may have grown, and the call may have switched later components.
                word = on[w] & (ulong.MaxValue << bit << 1);
            }
        }
    }

    /// <summary>Drops destroyed components and numbers the rest again.</summary>
    public void Compact()
    {
        Items.RemoveAll(c => c.IsDestroyed);
        Array.Clear(on);
        for (int i = 0; i < Items.Count; i++)
        {
            Items[i].TickSlots![Index] = i;
            Set(i, Items[i].IsOn);
        }
    }

    public void Clear()
    {
        foreach (var c in Items)
            if (c.TickSlots is { } slots) slots[Index] = -1;
        Items.Clear();
        Array.Clear(on);
    }

    private static int[] NewSlots()
    {
        var slots = new int[World.TickListCount];
        Array.Fill(slots, -1);
        return slots;
    }
}
