using System.Runtime.CompilerServices;

namespace Vesko;

/// <summary>
/// Addresses of live userdata payloads this binding made, in a small direct-mapped table shared by
/// every state. A value whose address is found here is one of ours and still alive, so its handle
/// is read without first asking the interpreter what kind of value it is (the length check costs
/// a native call on every call of a wrapped member). An address enters when its userdata gets a
/// metatable with the binding's __gc, and leaves in that __gc, before the interpreter frees the
/// memory; a slot holds one address at a time, so an address pushed out by another only falls
/// back to the full check. Slots are single machine words: no reader sees half an update.
/// </summary>
internal static unsafe class KnownPayloads
{
    const int Bits = 12;
    static readonly nint[] s_slots = new nint[1 << Bits];

    // Fibonacci hashing of the address: payloads are aligned, so the low bits alone would crowd.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Slot(void* p) => (int)(((ulong)p * 0x9E3779B97F4A7C15UL) >> (64 - Bits));

    /// <summary>Whether <paramref name="p"/> (not null) is a live payload of ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Contains(void* p) => s_slots[Slot(p)] == (nint)p;

    public static void Add(void* p) => Volatile.Write(ref s_slots[Slot(p)], (nint)p);

    public static void Remove(void* p) => Interlocked.CompareExchange(ref s_slots[Slot(p)], 0, (nint)p);
}
