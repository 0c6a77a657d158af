using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace Revurar;

/// <summary>
/// Memory blocks handed to callers. They are real native blocks, so a caller may read them by pointer,
/// and every block is tracked, so freeing an unknown pointer or freeing twice does no harm.
/// </summary>
internal static unsafe class LibraryMemory
{
    private static readonly ConcurrentDictionary<nint, int> blocks = new();

    /// <summary>Copies the bytes into a new block followed by one NUL byte (so texts end as C texts do).</summary>
    public static IntPtr Allocate(ReadOnlySpan<byte> data)
    {
        var block = (nint)NativeMemory.Alloc((nuint)data.Length + 1);
        var target = new Span<byte>((void*)block, data.Length + 1);
        data.CopyTo(target);
        target[data.Length] = 0;
        blocks[block] = data.Length;
        return block;
    }

    /// <summary>The bytes of a block, without its closing NUL.</summary>
    public static ReadOnlySpan<byte> View(IntPtr block) =>
        blocks.TryGetValue(block, out var length) ? new ReadOnlySpan<byte>((void*)block, length) : default;

    public static string Text(IntPtr block) => Encoding.UTF8.GetString(View(block));

    /// <summary>Blocks handed out and not yet freed.</summary>
    public static int Count => blocks.Count;

    public static bool Free(IntPtr block)
    {
        if (!blocks.TryRemove(block, out _)) return false;
        NativeMemory.Free((void*)block);
        return true;
    }
}
