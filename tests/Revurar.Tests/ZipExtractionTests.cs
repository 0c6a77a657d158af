/*
 * Tests extraction through the exported qn_ functions, from opening a zip to the files on disk.
 * The usual path is init, an optional find that picks one entry, repeated next calls through
 * Fixtures.Drain until the result is final, then cleanup. Without a find the whole zip is
 * extracted under the entry names; after a find only that entry is written, under its base name.
 * Regular zips come from Fixtures.MakeZip, while hostile and damaged ones are built by RawZip.
 * Failures are checked by result code, by the thread's error message and by what is left in the
 * folder.
 */
using System.Text;

namespace Revurar.Tests;

public class ZipExtractionTests
{
    /// <summary>
    /// Shared by several tests, so it must not be changed in one. The empty entry covers a file
    /// with no data at all.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Contents = new()
    {
        ["assets/start.zip"] = Fixtures.Mixed(300_000, 1),
        ["assets/settings.ini"] = Encoding.UTF8.GetBytes("[app settings]\nkey=value\n"),
        ["assets/AssetBundles/ui/ui_main.ab"] = Fixtures.Mixed(500_000, 2),
        ["assets/empty.txt"] = [],
    };

    [Fact]
    public void Stepwise_mapping_then_whole_extraction_writes_every_entry_under_its_name()
    {
        using var folder = new TempFolder();
        var zipPath = Fixtures.MakeZip(folder["package.zip"], Contents, withFolder: true);
        // The last argument 0 opens the zip without reading its directory; the loop below does
        // that in steps.
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 204800, 0);
        Assert.NotEqual(IntPtr.Zero, zip);
        var steps = new List<int>();
        int left;
        while ((left = ZEDuzovOZI.qn_unzip_init_next(zip, 2)) > 0) steps.Add(left);
        Assert.Equal(0, left);
        // The four entries and the added folder make five. Two are mapped at a time, leaving 3,
        // then 1, then 0, and the 0 ends the loop before it is recorded.
        Assert.Equal([3, 1], steps);

        var (result, reports) = Fixtures.Drain(zip);
        Assert.Equal(0, result);
        foreach (var (name, data) in Contents) Assert.Equal(data, File.ReadAllBytes(Path.Combine(folder["out"], name)));
        Assert.True(Directory.Exists(folder["out/empty"]));
        // Progress is counted in ten-thousandths, so 10000 is the finished state.
        Assert.Equal(10000, reports[^1].Whole);
        Assert.All(reports, r => Assert.InRange(r.Entry, 0, 10000));
        // Comparing with a sorted copy allows equal neighbours but no step back.
        Assert.True(reports.Select(r => r.Whole).SequenceEqual(reports.Select(r => r.Whole).Order()), "whole progress only grows");
        Assert.Empty(Directory.GetFiles(folder["out"], "*.part", SearchOption.AllDirectories));
        // Finished stays finished until the next find.
        Assert.Equal(0, ZEDuzovOZI.qn_unzip_next(zip, null));
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void A_found_entry_alone_lands_under_its_base_name_and_finds_repeat_on_one_handle()
    {
        using var folder = new TempFolder();
        var zipPath = Fixtures.MakeZip(folder["package.zip"], Contents);
        // The trailing slash matters: the paths below are made by appending the file name
        // directly.
        var cache = folder["cache/"];
        // Opened without mapping and used without init_next: the directory is mapped on demand.
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, cache, "", 1024, 0);

        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(zip, "assets/start.zip", 1));
        Assert.Equal(0, Fixtures.Drain(zip).Result);
        Assert.Equal(Contents["assets/start.zip"], File.ReadAllBytes(cache + "start.zip"));
        // The listing includes folders, so this also proves that no assets folder was created.
        Assert.Equal(["start.zip"], Directory.GetFileSystemEntries(cache).Select(Path.GetFileName));

        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(zip, "assets/AssetBundles/ui/ui_main.ab", 1));
        Assert.Equal(0, Fixtures.Drain(zip).Result);
        Assert.Equal(Contents["assets/AssetBundles/ui/ui_main.ab"], File.ReadAllBytes(cache + "ui_main.ab"));

        // A run left half-way by a new find leaves no half-written file behind.
        File.Delete(cache + "ui_main.ab");
        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(zip, "assets/AssetBundles/ui/ui_main.ab", 1));
        // A positive result means there is more to do, so the entry is still unfinished when the
        // next find arrives.
        Assert.True(ZEDuzovOZI.qn_unzip_next(zip, null) > 0);
        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(zip, "assets/settings.ini", 1));
        Assert.Equal(0, Fixtures.Drain(zip).Result);
        // Sorted because a directory listing has no guaranteed order. The missing ui_main.ab shows
        // that the abandoned run left neither the file nor a temporary one.
        Assert.Equal(["settings.ini", "start.zip"], Directory.GetFileSystemEntries(cache).Select(Path.GetFileName).Order());
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void Find_is_exact_and_a_failed_find_makes_the_next_extraction_fail()
    {
        using var folder = new TempFolder();
        var zip = ZEDuzovOZI.qn_unzip_init(Fixtures.MakeZip(folder["p.zip"], Contents), folder["out"], "", 204800, 1);
        // With 1 as last argument the case must match, and the whole path is compared, so the bare
        // file name fails as well. The call with 0 further down accepts a different case.
        Assert.NotEqual(0, ZEDuzovOZI.qn_unzip_find(zip, "Assets/start.zip", 1));
        Assert.NotEqual(0, ZEDuzovOZI.qn_unzip_find(zip, "start.zip", 1));
        Assert.Contains("start.zip", ZEDuzovOZI.qn_unzip_get_errmsg_wrap());
        // After a failed find, next must not fall back to extracting the whole zip.
        Assert.True(ZEDuzovOZI.qn_unzip_next(zip, null) < 0);
        // The output folder may exist or not, but it must hold nothing.
        Assert.False(Directory.Exists(folder["out"]) && Directory.EnumerateFileSystemEntries(folder["out"]).Any());
        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(zip, "Assets/Start.zip", 0));
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("assets/../../evil.txt")]
    [InlineData("{root}/evil.txt")]
    [InlineData("assets\\..\\..\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("evil\0.txt")]
    [InlineData(".")]
    public void Escaping_entry_names_fail_the_extraction_and_write_nothing_outside(string name)
    {
        using var folder = new TempFolder();
        var zipPath = folder.Write("hostile.zip", RawZip.Build(
            new RawZip.Entry("assets/good.txt", "good"u8.ToArray()),
            new RawZip.Entry(name.Replace("{root}", folder.Path), "evil"u8.ToArray())));
        // The output lies two levels deep, so a name that climbs out, such as ../evil.txt, would
        // land in deep and still be found by the search below.
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, folder["deep/out"], "", 204800, 1);
        var (result, _) = Fixtures.Drain(zip);
        Assert.Equal(ResultCodes.UnsafeName, result);
        Assert.Contains("entry name", ZEDuzovOZI.qn_unzip_get_errmsg());
        var files = Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder.Path, p)).Order();
        // Only the zip itself remains. The harmless entry is stored first and is missing too, so
        // one bad name stops the extraction before anything is written.
        Assert.Equal(["hostile.zip"], files);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void An_entry_named_like_a_temporary_file_survives_its_neighbour()
    {
        using var folder = new TempFolder();
        // The order matters: a.ab.part is already in place when a.ab is extracted, so a temporary
        // file of that same name would overwrite it.
        var zip = ZEDuzovOZI.qn_unzip_init(folder.Write("p.zip", RawZip.Build(
            new RawZip.Entry("a.ab.part", "first"u8.ToArray()),
            new RawZip.Entry("a.ab", "second"u8.ToArray()))), folder["out"], "", 1024, 1);
        Assert.Equal(0, Fixtures.Drain(zip).Result);
        Assert.Equal("first", File.ReadAllText(folder["out/a.ab.part"]));
        Assert.Equal("second", File.ReadAllText(folder["out/a.ab"]));
        Assert.Equal(2, Directory.GetFiles(folder["out"]).Length);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void Damaged_zips_are_refused_with_a_reason()
    {
        using var folder = new TempFolder();
        var good = RawZip.Build(new RawZip.Entry("a.txt", "hello"u8.ToArray()));
        // The good zip is 113 bytes: 40 for the entry, 51 for the directory, 22 for the end
        // record. Cutting 30 removes the end record and part of the directory. Six bytes from the
        // end lies the low byte of the directory offset, so 40 becomes 255, past the end.
        var cases = new Dictionary<string, byte[]>
        {
            ["not a zip"] = "just some text, no directory"u8.ToArray(),
            ["truncated"] = good[..^30],
            ["directory offset past end"] = Spoil(good, good.Length - 6, 0xFF),
        };
        foreach (var (label, bytes) in cases)
        {
            var zip = ZEDuzovOZI.qn_unzip_init(folder.Write(label + ".zip", bytes), folder["out"], "", 1024, 1);
            Assert.True(zip == IntPtr.Zero, label);
            Assert.NotEqual("", ZEDuzovOZI.qn_unzip_get_errmsg());
        }
        Assert.Equal(IntPtr.Zero, ZEDuzovOZI.qn_unzip_init(folder["missing.zip"], folder["out"], "", 1024, 1));
        // The zip is intact here, so the refusal comes from the password argument alone, as the
        // message confirms.
        Assert.Equal(IntPtr.Zero, ZEDuzovOZI.qn_unzip_init(folder.Write("ok.zip", good), folder["out"], "secret", 1024, 1));
        Assert.Contains("password", ZEDuzovOZI.qn_unzip_get_errmsg());
    }

    [Fact]
    public void An_entry_failing_its_crc_is_not_left_behind()
    {
        using var folder = new TempFolder();
        var zipPath = folder.Write("bad.zip", RawZip.Build(new RawZip.Entry("a.txt", "hello"u8.ToArray(), Crc: 1234)));
        // An older file under the entry's name must survive, so the new data may replace it only
        // after its checksum has matched.
        folder.Write("out/a.txt", "before"u8.ToArray());
        var zip = ZEDuzovOZI.qn_unzip_init(zipPath, folder["out"], "", 1024, 1);
        Assert.True(Fixtures.Drain(zip).Result < 0);
        Assert.Contains("CRC", ZEDuzovOZI.qn_unzip_get_errmsg());
        Assert.Equal("before", File.ReadAllText(folder["out/a.txt"]));
        Assert.Equal(["a.txt"], Directory.GetFiles(folder["out"]).Select(Path.GetFileName));
        // Reading to memory checks the sum as well and gives out no pointer on failure, so there
        // is nothing to release.
        Assert.Equal(ResultCodes.Corrupt, ZEDuzovOZI.qn_unzip2mem(zip, "a.txt", out var mem, out _));
        Assert.Equal(IntPtr.Zero, mem);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
    }

    [Fact]
    public void Handles_and_memory_tolerate_zero_and_second_release()
    {
        using var folder = new TempFolder();
        var zip = ZEDuzovOZI.qn_unzip_init(Fixtures.MakeZip(folder["p.zip"], Contents), folder["out"], "", 1024, 1);
        Assert.Equal(0, ZEDuzovOZI.qn_unzip2mem(zip, "assets/settings.ini", out var mem, out var length));
        Assert.Equal(Contents["assets/settings.ini"].Length, length);
        // One zero byte follows the data and is not counted in length, which lets the memory be
        // read as a terminated string.
        Assert.Equal(0, System.Runtime.InteropServices.Marshal.ReadByte(mem, length));
        var entry = ZEDuzovOZI.qn_unzipfile_init(zip, "assets/start.zip", 1, out _);
        ZEDuzovOZI.qn_decrypt_freemem(mem);
        // A second release must do nothing, for memory and for entry handles alike.
        ZEDuzovOZI.qn_decrypt_freemem(mem);
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_decrypt_freemem(entry);
        ZEDuzovOZI.qn_decrypt_freemem(IntPtr.Zero);
        // A released entry handle is recognised and refused, not followed.
        Assert.Equal(-1, ZEDuzovOZI.qn_unzipfile_membyte(zip, entry, 0, 4, new byte[4], 0));
        Assert.Equal("[app settings]\nkey=value\n", ZEDuzovOZI.qn_unzip_mem(zip, "", "assets/settings.ini"));
        // A missing entry gives an empty string here, not null or an exception.
        Assert.Equal("", ZEDuzovOZI.qn_unzip_mem(zip, "", "assets/nothing.ini"));
        ZEDuzovOZI.qn_unzip_cleanup(zip);
        ZEDuzovOZI.qn_unzip_cleanup(zip);
        ZEDuzovOZI.qn_unzip_cleanup(IntPtr.Zero);
        // The zip handle is stale after cleanup, so a find on it reports an error code.
        Assert.True(ZEDuzovOZI.qn_unzip_find(zip, "assets/start.zip", 1) < 0);
    }

    [Fact]
    public void The_last_error_belongs_to_the_thread_that_failed()
    {
        // A zero handle leaves an error on this thread, which the failure on the other thread must
        // not replace.
        ZEDuzovOZI.qn_unzip_find(IntPtr.Zero, "x", 1);
        var mine = ZEDuzovOZI.qn_unzip_get_errmsg();
        var other = "";
        var thread = new Thread(() =>
        {
            ZEDuzovOZI.qn_unzip_init("/nonexistent/zip.zip", "/tmp", "", 1024, 1);
            other = ZEDuzovOZI.qn_unzip_get_errmsg();
        });
        thread.Start();
        // Join also makes sure that the value assigned to other is visible here.
        thread.Join();
        Assert.Contains("not an open zip handle", mine);
        Assert.Contains("not found", other);
        Assert.Equal(mine, ZEDuzovOZI.qn_unzip_get_errmsg());
    }

    private static byte[] Spoil(byte[] bytes, int at, byte value)
    {
        // Works on a copy, because the caller goes on using the intact bytes.
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
