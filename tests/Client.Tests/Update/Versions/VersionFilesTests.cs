/*
 * Checks how version lists, version numbers and installed version files are read, and that the
 * packer writes a line the same parser accepts. Parser tests pass text through parseUpdateText and
 * compare the filled table as one string built by Dump. The file tests use a fixture with a fake
 * package and a data folder, where a local copy can take the place of the packaged one. They free
 * the CFileChecker singleton before and after, because it is shared by the whole process.
 */
using Client.Core;
using Client.Tests.Core;
using Client.Update;

namespace Client.Tests.Update;

public class VersionFilesTests
{
    /// <summary>
    /// Writes a table as "section:version,size,md5;..." with " | " between sections and "!" after
    /// an entry flagged unsafe_path, so order and flags are compared together.
    /// </summary>
    private static string Dump(OrderedDictionary<string, List<Update_File_Info>> table) =>
        string.Join(" | ", table.Select(p => p.Key + ":" + string.Join(";", p.Value.Select(e => $"{e.version},{e.file_size},{e.file_md5}{(e.unsafe_path ? "!" : "")}"))));

    /// <summary>
    /// "name=" opens a section and "name-version:zip,size,md5" adds to it, so "start-10:x,100,abc"
    /// gives 10, 100 and abc. Entries before a header are dropped, extra fields are ignored, and a
    /// missing or unreadable size becomes 0. The last colon ends the version, so "7:a:b" gives
    /// "7:a", which is flagged for its colon. A header that comes again adds to its existing
    /// section.
    /// </summary>
    [Theory]
    [InlineData("start=\nstart-10:x,100,abc\nstart-11:x,200,def", "start:10,100,abc;11,200,def")]
    [InlineData("  orphan-1:x,5,aa\n\nstart = whatever\n  start-2:x , 7 , bb  ", "start:2,7,bb")]
    [InlineData("start=\n=start-3:x,1,cc", "start:3,1,cc")]
    [InlineData("base=\nbase-1-2:x,9,dd", "base:1-2,9,dd")]
    [InlineData("base=\nbase-5:x,9,dd,extra,more", "base:5,9,dd")]
    [InlineData("base=\nbase-5:x,big\nbase-6:x", "base:5,0,;6,0,")]
    [InlineData("base=\nno colon here,1,2\nbase-7:a:b,3,ee", "base:7:a,3,ee!")]
    [InlineData("start=\nstart-1:x,1,a\nbase=\nbase-2:x,2,b\nstart=\nstart-3:x,3,c", "start:1,1,a;3,3,c | base:2,2,b")]
    [InlineData("empty=\n", "empty:")]
    public void Version_lists_parse_into_sections_in_file_order(string text, string expected)
    {
        // The stale section must be gone afterwards: parsing replaces the table's content and
        // doesn't merge into it.
        var table = new OrderedDictionary<string, List<Update_File_Info>> { ["stale"] = [] };
        // The samples are fed with Windows line ends, so a carriage return left on a line would
        // show up in the md5.
        VersionFiles.parseUpdateText(text.Replace("\n", "\r\n"), table);
        Assert.Equal(expected, Dump(table));
    }

    /// <summary>
    /// An unsafe version or zip name doesn't drop the entry, it only sets the flag, so whoever uses
    /// the table has to look at it. Sizes are held as long: 99999999999 survives, while -5 and a
    /// 20-digit number that overflows long both become 0.
    /// </summary>
    [Theory]
    [InlineData("start-/../../../victim:x,0,md5", "/../../../victim,0,md5!")]
    [InlineData("start-..:x,1,m", "..,1,m!")]
    [InlineData("start-a\\b:x,1,m", "a\\b,1,m!")]
    [InlineData("start-a\0b:x,1,m", "a\0b,1,m!")]
    [InlineData("start-:x,1,m", ",1,m!")]
    [InlineData("start-3:c//d.txt,1,m", "3,1,m!")]
    [InlineData("start-3:..,1,m", "3,1,m!")]
    [InlineData("start-3:x\0.zip,1,m", "3,1,m!")]
    [InlineData("start-3:,1,m", "3,1,m!")]
    [InlineData("start-3:start_3.zip,1,m", "3,1,m")]
    [InlineData("start-3:x.zip,-5,m", "3,0,m")]
    [InlineData("start-3:x.zip,99999999999,m", "3,99999999999,m")]
    [InlineData("start-3:x.zip,99999999999999999999,m", "3,0,m")]
    public void Hostile_versions_and_zip_fields_are_marked_and_sizes_are_whole_numbers_of_0_or_more(string line, string expected)
    {
        var table = new OrderedDictionary<string, List<Update_File_Info>>();
        VersionFiles.parseUpdateText("start=\n" + line, table);
        Assert.Equal("start:" + expected, Dump(table));
    }

    [Fact]
    public void Every_entry_of_a_section_whose_name_could_leave_the_folder_is_marked()
    {
        var table = new OrderedDictionary<string, List<Update_File_Info>>();
        // The section name taints its entries: version 1 is harmless by itself but is flagged
        // under "../up", while the same line under "ok" is not.
        VersionFiles.parseUpdateText("../up=\n../up-1:x,1,m\nok=\nok-1:x,1,m", table);
        Assert.Equal("../up:1,1,m! | ok:1,1,m", Dump(table));
        // The sum stops at long.MaxValue; plain addition here would wrap to a negative total.
        Assert.Equal(long.MaxValue, VersionFiles.AddSize(VersionFiles.AddSize(0, long.MaxValue - 1), 99999999999));
    }

    [Fact]
    public void Nothing_is_touched_without_a_text_or_a_table()
    {
        // Unlike the stale section in the parsing test, this one must survive, since an empty or
        // null text returns before the table is cleared. A null table is accepted too.
        var table = new OrderedDictionary<string, List<Update_File_Info>> { ["kept"] = [] };
        VersionFiles.parseUpdateText("", table);
        VersionFiles.parseUpdateText(null, table);
        VersionFiles.parseUpdateText("start=", null);
        Assert.Equal(["kept"], table.Keys);
    }

    /// <summary>
    /// Surrounding spaces and a minus sign are accepted. Fractions, empty or null text and values
    /// beyond int, such as 99999999999, return the fallback.
    /// </summary>
    [Theory]
    [InlineData("12", 0, 12)]
    [InlineData(" 12 ", 0, 12)]
    [InlineData("-3", 0, -3)]
    [InlineData("1.5", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData(null, 7, 7)]
    [InlineData("99999999999", 1, 1)]
    public void Numbers_read_as_whole_decimal_ints(string? text, int fallback, int expected) =>
        Assert.Equal(expected, VersionFiles.parseString(text, fallback));

    [Fact]
    public void The_game_version_prefers_the_data_folder_copy_as_it_stands()
    {
        using var fixture = new CoreFixture();
        fixture.WritePackage(new Dictionary<string, string> { ["assets/game_version"] = "  1.2.3 \n" });
        // Drops a checker left from earlier use, so that the next one works with this fixture's
        // package.
        CSingleton<CFileChecker>.freeInstance();
        try
        {
            // The packaged copy is trimmed, whereas the local copy further down gives its first
            // line with the spaces kept.
            Assert.Equal("1.2.3", VersionFiles.ReadGameVersion());
            var local = Path.Combine(fixture.DataFolder, "game_version");
            File.WriteAllText(local, " 2.0 \nsecond line\n");
            Assert.Equal(" 2.0 ", VersionFiles.ReadGameVersion());
            // FileShare.None holds the local file locked, so reading it fails although it exists.
            using (new FileStream(local, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                Assert.Equal("1.2.3", VersionFiles.ReadGameVersion()); // unreadable: the streaming copy serves
            File.WriteAllText(local, "");
            // An empty local file still wins over the package: the result is null, not 1.2.3.
            Assert.Null(VersionFiles.ReadGameVersion());
            File.Delete(local);
            fixture.WritePackage(new Dictionary<string, string> { ["assets/other"] = "" });
            // The package has just been rewritten, so the checker must let go of the old one
            // before the next read. With neither copy present the result is "", unlike the null
            // for an empty file.
            CFileChecker.getInstance().Release();
            Assert.Equal("", VersionFiles.ReadGameVersion());
        }
        finally
        {
            CFileChecker.getInstance().Release();
            CSingleton<CFileChecker>.freeInstance();
        }
    }

    [Fact]
    public void Revision_and_installed_version_files()
    {
        using var fixture = new CoreFixture();
        fixture.WritePackage(new Dictionary<string, string>
        {
            ["assets/start.rev"] = " 11\n",
            ["assets/bad.rev"] = "eleven",
            ["assets/local.apk.rev"] = " 305 \n",
        });
        CSingleton<CFileChecker>.freeInstance();
        try
        {
            // Surrounding white space is ignored. A revision that isn't a number gives 0, while a
            // missing file gives null, so callers can tell the two apart.
            Assert.Equal(11, VersionFiles.ReadPackageRevision("start"));
            Assert.Equal(0, VersionFiles.ReadPackageRevision("bad"));
            Assert.Null(VersionFiles.ReadPackageRevision("main"));
            Assert.Equal("305", VersionFiles.ReadApkRevision());

            // "base" is the exception to the "_version" suffix: its file is plain "version".
            Assert.Equal("start_version", VersionFiles.InstalledVersionFileName("start"));
            Assert.Equal("version", VersionFiles.InstalledVersionFileName("base"));
            // The base package's older file name "base" stands in while "version" is missing.
            File.WriteAllText(Path.Combine(fixture.DataFolder, "base"), "7\n");
            Assert.Equal("7", VersionFiles.ReadInstalledVersion("base", false));
            File.WriteAllText(Path.Combine(fixture.DataFolder, "version"), "8");
            Assert.Equal("8", VersionFiles.ReadInstalledVersion("base", true));
            File.Delete(Path.Combine(fixture.DataFolder, "version"));
            File.Delete(Path.Combine(fixture.DataFolder, "base"));
            // With no file at all, the flag picks the answer: "" for false and "-1" for true.
            Assert.Equal("", VersionFiles.ReadInstalledVersion("start", false));
            Assert.Equal("-1", VersionFiles.ReadInstalledVersion("start", true));
            File.WriteAllText(Path.Combine(fixture.DataFolder, "version"), "");
            // The flag covers only a missing file; one that exists but is empty still reads as "".
            Assert.Equal("", VersionFiles.ReadInstalledVersion("base", true));
            File.WriteAllText(Path.Combine(fixture.DataFolder, "start_version"), "12\n");
            Assert.Equal("12", VersionFiles.ReadInstalledVersion("start", true));
        }
        finally
        {
            CFileChecker.getInstance().Release();
            CSingleton<CFileChecker>.freeInstance();
        }
    }
}

/// <summary>
/// Ties the packer to the client: a change to the line format on one side only makes this test
/// fail.
/// </summary>
public class PackerVersionLineTests
{
    [Fact]
    public void The_line_the_packer_writes_beside_an_update_zip_parses_to_its_version_size_and_md5()
    {
        var root = Directory.CreateTempSubdirectory("version-line-").FullName;
        try
        {
            // The old tree stays empty, so a.lua counts as new and the update zip has something in
            // it.
            Directory.CreateDirectory(Path.Combine(root, "old"));
            Directory.CreateDirectory(Path.Combine(root, "new"));
            File.WriteAllText(Path.Combine(root, "new", "a.lua"), "return 1");
            var result = Packer.UpdateBuilder.Build(Path.Combine(root, "old"), Path.Combine(root, "new"), "start", "12", Path.Combine(root, "out"));
            var table = new OrderedDictionary<string, List<Update_File_Info>>();
            // The packer writes only the entry line; without a header in front the parser would
            // drop it as belonging to no section.
            VersionFiles.parseUpdateText("start=\n" + File.ReadAllText(Path.Combine(root, "out", "start_12.txt")), table);

            var entry = Assert.Single(table["start"]);
            Assert.Equal("12", entry.version);
            // Size and md5 are worked out again from the zip on disk, so the line must describe
            // the finished file.
            Assert.Equal(new FileInfo(result.ZipPath).Length, entry.file_size);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(result.ZipPath))), entry.file_md5);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
