/*
 * Tests reading byte ranges out of a single zip entry, both through the exported qn_ functions and
 * directly through ZipEntryReader. Each test builds its own zip in a TempFolder, opens a zip
 * handle, opens the entry on it, and compares what comes back with the source bytes. In the
 * exported API the entry handle hangs on the zip handle that made it, so entries are released
 * first and the zip is cleaned up last.
 */
namespace Revurar.Tests;

public class RangedReadTests
{
    [Theory]
    [InlineData("data/stored.ab")]
    [InlineData("data/deflated.bin")]
    public void Ranges_equal_slices_of_the_original(string name)
    {
        using var folder = new TempFolder();
        var original = Fixtures.Mixed(1_000_003, 7);
        var zipPath = Fixtures.MakeZip(folder["p.zip"], new Dictionary<string, byte[]> { [name] = original });
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 1024, 1);
        var entry = ZEDuzovOZI.qn_unzipfile_init(zip, name, 1, out var size);
        Assert.NotEqual(IntPtr.Zero, entry);
        Assert.Equal(original.Length, size);

        // In order (continued inflation), a jump forward, a step back, and a range over the end.
        var ranges = new List<(int Start, int Length)>();
        // Five ranges starting at 0, 65536 and so on up to 262144, each beginning where the one
        // before ended.
        for (var start = 0; start < 300_000; start += 65536) ranges.Add((start, 65536));
        ranges.AddRange([(600_000, 1000), (10, 5), (size - 100, 4096), (size, 10), (0, 0)]);
        foreach (var (start, length) in ranges)
        {
            // Three spare bytes in front, so that reading to offset 3 also proves the destination
            // offset is honoured.
            var buffer = new byte[length + 3];
            var count = ZEDuzovOZI.qn_unzipfile_membyte(zip, entry, start, length, buffer, 3);
            // Clamps to what the entry still holds: start size - 100 with length 4096 expects 100,
            // and start size expects 0 rather than an error.
            var expected = Math.Max(0, Math.Min(length, size - start));
            Assert.Equal(expected, count);
            Assert.Equal(original.AsSpan(Math.Min(start, size), expected).ToArray(), buffer.AsSpan(3, count).ToArray());
        }
        // The call allocates the memory and reports the length twice, as result and as out value;
        // the bytes are copied out before the memory is released.
        Assert.Equal(5, ZEDuzovOZI.qn_unzipfile_mem(zip, entry, 20, 5, out var mem, out var length5));
        Assert.Equal(5, length5);
        var copy = new byte[5];
        System.Runtime.InteropServices.Marshal.Copy(mem, copy, 0, 5);
        Assert.Equal(original.AsSpan(20, 5).ToArray(), copy);
        ZEDuzovOZI.qn_decrypt_freemem(mem);

        // Ten bytes do not fit an array of five, so the call answers -1 instead of a shortened
        // count.
        Assert.Equal(-1, ZEDuzovOZI.qn_unzipfile_membyte(zip, entry, 0, 10, new byte[5], 0));
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void Reading_in_order_continues_the_inflation()
    {
        using var folder = new TempFolder();
        var original = Fixtures.Mixed(400_000, 3);
        var zipPath = Fixtures.MakeZip(folder["p.zip"], new Dictionary<string, byte[]> { ["a.bin"] = original });
        using var handle = new ZipHandle(zipPath, folder["out"], 1024, preload: true);
        using var reader = new ZipEntryReader(handle, handle.Directory.Find("a.bin", true)!);
        var buffer = new byte[50_000];
        for (var start = 0; start < original.Length; start += buffer.Length) reader.Read(start, buffer);
        // Eight reads of 50,000 bytes cover the entry. The first read counts as a restart, so 1
        // means that none of the other seven began again.
        Assert.Equal(1, reader.Restarts);
        reader.Read(0, buffer);
        Assert.Equal(2, reader.Restarts);
    }

    [Fact]
    public void An_entry_handle_of_another_zip_or_a_missing_entry_is_refused()
    {
        using var folder = new TempFolder();
        var zipPath = Fixtures.MakeZip(folder["p.zip"], new Dictionary<string, byte[]> { ["a.bin"] = [1, 2, 3] });
        var first = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 1024, 1);
        var second = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 1024, 1);
        var entry = ZEDuzovOZI.qn_unzipfile_init(first, "a.bin", 1, out _);
        // Both handles are open on the same path, so only the ownership of the entry handle can
        // cause this -1.
        Assert.Equal(-1, ZEDuzovOZI.qn_unzipfile_membyte(second, entry, 0, 3, new byte[3], 0));
        Assert.Equal(IntPtr.Zero, ZEDuzovOZI.qn_unzipfile_init(first, "b.bin", 1, out var size));
        Assert.Equal(0, size);
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_unzip_cleanup(first);
        ZEDuzovOZI.qn_unzip_cleanup(second);
    }
}
