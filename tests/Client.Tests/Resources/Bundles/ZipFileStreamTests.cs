/*
 * Tests the seekable, read-only stream over one entry of a zip package. The constructor writes a
 * package with the same random bytes stored and deflated, plus an empty entry, and opens it
 * through the native unzip handle that the streams share. The stream keeps a window of BufferSize
 * bytes: small reads are copied from it, a read outside it refills it, and reads larger than it
 * bypass it. Since the window is not visible from outside, tests count refills by their trace
 * lines, and TakeFileLines empties the log so that each count covers just the steps since the last
 * call.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;
using Client.Tests.Core;
using Revurar;

namespace Client.Tests.Resources;

public sealed class ZipFileStreamTests : IDisposable
{
    private const int BufferSize = 102400;
    private const string Stored = "assets/AssetBundles/ui/ui_stored.ab";
    private const string Deflated = "assets/AssetBundles/ui/ui_deflated.ab";

    private readonly CoreFixture fixture = new(withPackage: false);
    /// <summary>
    /// More than twice the buffer size, so reads can leave the first window, and random, so bytes
    /// from a wrong position show up. The fixed seed keeps runs alike.
    /// </summary>
    private readonly byte[] content = new byte[250_000];
    private readonly IntPtr zip;

    public ZipFileStreamTests()
    {
        new Random(7).NextBytes(content);
        using (var archive = ZipFile.Open(fixture.PackageFile, ZipArchiveMode.Create))
        {
            foreach (var (name, level) in new[] { (Stored, CompressionLevel.NoCompression), (Deflated, CompressionLevel.Optimal) })
            {
                using var entry = archive.CreateEntry(name, level).Open();
                entry.Write(content);
            }
            archive.CreateEntry("assets/AssetBundles/empty.ab");
        }
        zip = ZEDuzovOZI.qn_unzip_init(fixture.PackageFile, fixture.DataFolder, "", 1024, 1);
        // Trace lines are kept while the console is on, so the refills can be counted.
        DebugConsole.IsActive = true;
        CoreFixture.TakeFileLines();
    }

    public void Dispose()
    {
        // The native handle is released before the fixture that owns the package file.
        ZEDuzovOZI.qn_unzip_cleanup(zip);
        fixture.Dispose();
    }

    private ZipFileStream OpenStream(string entry = Stored)
    {
        var stream = new ZipFileStream { StrBundleName = "ui_test" };
        Assert.True(stream.Open(zip, entry, BufferSize));
        return stream;
    }

    /// <summary>
    /// Each refill writes one "start index" line, while the line for the read itself says "start
    /// offset" and is not counted.
    /// </summary>
    private static int Refills(List<string> lines) => lines.Count(l => l.StartsWith("ZipFileStream Read start index = ", StringComparison.Ordinal));

    [Theory]
    [InlineData(Stored)]
    [InlineData(Deflated)]
    public void Small_reads_are_served_from_one_buffer_until_they_leave_it(string entry)
    {
        using var stream = OpenStream(entry);
        Assert.Equal(content.Length, stream.Length);
        var piece = new byte[4096];
        CoreFixture.TakeFileLines();

        Assert.Equal(4096, stream.Read(piece, 0, 4096));
        Assert.Equal(content.AsSpan(0, 4096).ToArray(), piece);
        var first = CoreFixture.TakeFileLines();
        Assert.Contains("ZipFileStream Read start index = 0  102400 name = ui_test", first);
        Assert.Contains("ZipFileStream Read start offset = 0 count 4096_Position = 0_Length=250000_Buffer.Length = 102400 name = ui_test", first);

        // 25 reads of 4096 end at 102400, the end of the window: no refill.
        for (int i = 1; i < 25; i++) Assert.Equal(4096, stream.Read(piece, 0, 4096));
        Assert.Equal(0, Refills(CoreFixture.TakeFileLines()));
        Assert.Equal(102400, stream.Position);

        // This read starts at 102400, the first byte outside the window, so the window is refilled
        // from there.
        Assert.Equal(4096, stream.Read(piece, 0, 4096));
        Assert.Equal(content.AsSpan(102400, 4096).ToArray(), piece);
        Assert.Contains("ZipFileStream Read start index = 102400  102400 name = ui_test", CoreFixture.TakeFileLines());
    }

    /// <summary>
    /// The 25 small reads use up exactly one window. The next request of 150000 exceeds the buffer,
    /// so it bypasses the window and returns the 147600 bytes left of 250000, without a refill.
    /// </summary>
    [Fact]
    public void Span_reads_share_the_window_and_large_ones_go_straight_through()
    {
        using var stream = OpenStream(Deflated);
        Span<byte> piece = stackalloc byte[4096];
        CoreFixture.TakeFileLines();
        for (int i = 0; i < 25; i++) Assert.Equal(4096, stream.Read(piece));
        Assert.Equal(content.AsSpan(24 * 4096, 4096).ToArray(), piece.ToArray());
        Assert.Equal(1, Refills(CoreFixture.TakeFileLines()));
        var large = new byte[150_000];
        Assert.Equal(content.Length - 102400, stream.Read(large.AsSpan()));
        Assert.Equal(content.AsSpan(102400).ToArray(), large.AsSpan(0, content.Length - 102400).ToArray());
        Assert.Equal(0, Refills(CoreFixture.TakeFileLines()));
        Assert.Equal(0, stream.Read(large.AsSpan()));
    }

    /// <summary>
    /// The seek goes to 249000, so a request for 4096 returns 1000. Callers must use the returned
    /// count; the end shows as 0 from Read and -1 from ReadByte.
    /// </summary>
    [Fact]
    public void A_read_past_the_end_returns_what_is_left_then_nothing()
    {
        using var stream = OpenStream();
        stream.Seek(-1000, SeekOrigin.End);
        var piece = new byte[4096];
        Assert.Equal(1000, stream.Read(piece, 0, 4096));
        Assert.Equal(content.AsSpan(content.Length - 1000).ToArray(), piece.AsSpan(0, 1000).ToArray());
        Assert.Equal(content.Length, stream.Position);
        CoreFixture.TakeFileLines();
        Assert.Equal(0, stream.Read(piece, 0, 4096));
        Assert.Contains("ZipFileStream Finish 250000", CoreFixture.TakeFileLines());
        Assert.Equal(-1, stream.ReadByte());
    }

    /// <summary>
    /// The first small read fills the window with bytes 0 to 102399. The direct read of 200000 must
    /// leave both its content and its recorded start alone, or the later read at 50 would return
    /// wrong bytes or need a refill.
    /// </summary>
    [Fact]
    public void A_read_larger_than_the_buffer_goes_straight_to_the_caller_and_keeps_the_window()
    {
        using var stream = OpenStream(Deflated);
        var small = new byte[10];
        Assert.Equal(10, stream.Read(small, 0, 10));
        CoreFixture.TakeFileLines();

        var large = new byte[200_000];
        stream.Position = 0;
        Assert.Equal(200_000, stream.Read(large, 0, 200_000));
        Assert.Equal(content.AsSpan(0, 200_000).ToArray(), large);
        Assert.Equal(0, Refills(CoreFixture.TakeFileLines()));

        // The window still holds the first 102400 bytes.
        stream.Position = 50;
        Assert.Equal(10, stream.Read(small, 0, 10));
        Assert.Equal(content.AsSpan(50, 10).ToArray(), small);
        Assert.Equal(0, Refills(CoreFixture.TakeFileLines()));
    }

    [Fact]
    public void Seeks_move_from_each_origin_and_refuse_negative_positions()
    {
        using var stream = OpenStream();
        // With 250000 bytes this gives 249984, and the next seek, relative to it, gives 249994.
        Assert.Equal(content.Length - 16, stream.Seek(-16, SeekOrigin.End));
        Assert.Equal(content.Length - 6, stream.Seek(10, SeekOrigin.Current));
        Assert.Equal(5, stream.Seek(5, SeekOrigin.Begin));
        Assert.Contains("ZipFileStream Seek offset = 5 origin Begin name = ui_test", CoreFixture.TakeFileLines());
        Assert.Equal(content[5], stream.ReadByte());
        // ReadByte moved the position from 5 to 6, so -7 would lead to -1. A refused move leaves
        // the position at 6.
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Seek(-7, SeekOrigin.Current));
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Position = -1);
        Assert.Equal(6, stream.Position);
        // Past the end is allowed and reads nothing.
        stream.Position = content.Length + 100;
        Assert.Equal(0, stream.Read(new byte[4], 0, 4));
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_is_copied()
    {
        using var stream = OpenStream();
        var target = new byte[16];
        // The runtime adds the parameter name in brackets to the message, so the text is cut there
        // before comparing.
        Assert.Equal("buffer is null", Assert.Throws<ArgumentNullException>(() => stream.Read(null!, 0, 1)).Message.Split(" (")[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Read(target, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => stream.Read(target, 0, -1));
        // 10 plus 7 is 17, one more than the array holds. Offset 16 with count 0, further down, is
        // still valid and reads nothing.
        Assert.Throws<ArgumentException>(() => stream.Read(target, 10, 7));
        // A count above the buffer size would take the direct path, so the range check has to come
        // before that choice.
        Assert.Throws<ArgumentException>(() => stream.Read(target, 0, 200_000));
        Assert.Equal(0, stream.Read(target, 16, 0));
        Assert.Equal(0, stream.Position);
        Assert.Throws<NotSupportedException>(() => stream.Write(target, 0, 1));
        Assert.Throws<NotSupportedException>(() => stream.WriteByte(1));
        Assert.Throws<NotSupportedException>(() => stream.SetLength(1));
    }

    /// <summary>
    /// The second Close must not lower OpenCount again, or the count would no longer match the
    /// entries really open.
    /// </summary>
    [Fact]
    public void A_closed_stream_refuses_reads_and_frees_its_entry_once()
    {
        int before = ZipFileStream.OpenCount;
        var stream = OpenStream();
        Assert.Equal(before + 1, ZipFileStream.OpenCount);
        stream.Close();
        stream.Close();
        Assert.Equal(before, ZipFileStream.OpenCount);
        var error = Assert.Throws<ObjectDisposedException>(() => stream.Read(new byte[4], 0, 4));
        Assert.Contains("zipptr is closed", error.Message);
    }

    /// <summary>
    /// Open reports failure by returning false and logging it, not by throwing. Entry names are
    /// matched by case, so the upper-case name is not found. A stream that never opened has
    /// position -1 and refuses reads like a closed one.
    /// </summary>
    [Fact]
    public void An_entry_the_package_lacks_or_a_bad_handle_does_not_open()
    {
        var stream = new ZipFileStream();
        Assert.False(stream.Open(zip, "assets/AssetBundles/ui/missing.ab", BufferSize));
        Assert.False(stream.Open(zip, Stored.ToUpperInvariant(), BufferSize));
        Assert.False(stream.Open(new IntPtr(987654), Stored, BufferSize));
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.StartsWith("ZipFileStream Open failed assets/AssetBundles/ui/missing.ab : ", StringComparison.Ordinal));
        Assert.Equal(-1, stream.Position);
        Assert.Throws<ObjectDisposedException>(() => stream.ReadByte());
    }

    [Fact]
    public void An_empty_entry_reads_as_nothing()
    {
        using var stream = OpenStream("assets/AssetBundles/empty.ab");
        Assert.Equal(0, stream.Length);
        Assert.Equal(0, stream.Read(new byte[8], 0, 8));
    }

    [Fact]
    public void A_native_failure_is_an_io_error_not_stale_bytes()
    {
        using var stream = OpenStream();
        var piece = new byte[64];
        Assert.Equal(64, stream.Read(piece, 0, 64));
        // The package's zip handle goes away under the stream: the next refill fails.
        ZEDuzovOZI.qn_unzip_cleanup(zip);
        // 200000 lies outside the window filled above, so the read needs the native handle. A
        // position below 102400 could still be served from memory and would hide the failure.
        stream.Position = 200_000;
        var error = Assert.Throws<IOException>(() => stream.Read(piece, 0, 64));
        Assert.Contains("ui_test", error.Message);
        // 150000 exceeds the buffer, so this checks that the direct path reports the failure as
        // well.
        Assert.Throws<IOException>(() => stream.Read(new byte[150_000], 0, 150_000));
    }

    [Fact]
    public void Trace_lines_are_kept_only_while_the_console_is_on()
    {
        // The constructor turned the console on, so it is switched off before the stream opens;
        // opening, reading and seeking must then leave no trace lines.
        DebugConsole.IsActive = false;
        using var stream = OpenStream();
        Assert.Equal(8, stream.Read(new byte[8], 0, 8));
        stream.Seek(0, SeekOrigin.Begin);
        Assert.DoesNotContain(CoreFixture.TakeFileLines(), l => l.StartsWith("ZipFileStream", StringComparison.Ordinal));
    }
}
