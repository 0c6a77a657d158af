using System.Runtime.CompilerServices;

namespace Vesko;

/// <summary>
/// Live userdata payloads this binding made, by address, with the object behind each, in a small
/// direct-mapped table shared by every state. A value whose address is found here is one of ours
/// and still alive, so its object is taken without asking the interpreter what kind of value it
/// is (the length check costs a native call on every call of a wrapped member) and without the
/// object table. An address enters when its userdata gets a class metatable (all have the
/// binding's __gc) and leaves in that __gc, before the interpreter frees the memory; a slot holds
/// one address at a time, so an address pushed out by another only falls back to the full check.
/// A reader reads the address again after the object: a slot another thread rewrote in between
/// reads as not found.
/// </summary>
internal static unsafe class KnownPayloads
{
    struct Slot
    {
        public nint Address;
        public object? Target;
    }

    const int Bits = 12;
    static readonly Slot[] s_slots = new Slot[1 << Bits];

    // Fibonacci hashing of the address: payloads are aligned, so the low bits alone would crowd.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Index(void* p) => (int)(((ulong)p * 0x9E3779B97F4A7C15UL) >> (64 - Bits));

    /// <summary>The object behind the live payload at <paramref name="p"/> (not null), or null when it is not known here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? Find(void* p)
    {
        ref var s = ref s_slots[Index(p)];
        if (Volatile.Read(ref s.Address) != (nint)p) return null;
        var o = Volatile.Read(ref s.Target);
        return Volatile.Read(ref s.Address) == (nint)p ? o : null;
    }

    public static void Add(void* p, object o)
    {
        ref var s = ref s_slots[Index(p)];
        Volatile.Write(ref s.Address, 0);
        Volatile.Write(ref s.Target, o);
        Volatile.Write(ref s.Address, (nint)p);
    }

    public static void Remove(void* p)
    {
        ref var s = ref s_slots[Index(p)];
        if (Interlocked.CompareExchange(ref s.Address, 0, (nint)p) == (nint)p) Volatile.Write(ref s.Target, null);
    }
}
