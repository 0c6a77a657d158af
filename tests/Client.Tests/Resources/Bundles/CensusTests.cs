/*
 * Tests the census that notes which bundles were loaded, how large they are and at which player
 * level they were first needed. Bundles are reported by path through AddLoadAsset, which reads the
 * static GlobalConfigure.PlayerLevel at that moment, and SaveFile writes the records as text
 * lines. Sizes come from real files or package entries, so the tests create those before
 * reporting.
 */
using System.IO.Compression;
using Client.Core;
using Client.Resources;

namespace Client.Tests.Resources;

public sealed class CensusTests : IDisposable
{
    private readonly ResourceFixture f = new();
    /// <summary>
    /// Separate from the census in f.Modules, which is the one the cache reports to.
    /// </summary>
    private readonly CAssetPartController census = new();

    public void Dispose() => f.Dispose();

    private string DataBundle(string relative, int size)
    {
        var path = GlobalPath.PATH_ASSETBUNDLE + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[size]);
        return path;
    }

    /// <summary>
    /// A repeated path is ignored, so the second report at level 5 changes neither the level nor
    /// the count.
    /// </summary>
    [Fact]
    public void A_bundle_is_recorded_once_at_the_level_of_its_first_load()
    {
        var path = DataBundle("ui/ui_atlas_back.ab", 120);
        GlobalConfigure.PlayerLevel = 3;
        census.AddLoadAsset(path);
        GlobalConfigure.PlayerLevel = 5;
        census.AddLoadAsset(path);
        var record = Assert.Single(census.Records);
        Assert.Equal((3, "ui_atlas_back", 120L, path), (record.Level, record.StrAssetName, record.Size, record.StrPath));
    }

    /// <summary>
    /// Just a final ".ab" is cut. Other dots stay, as in "tab.abc", and an ".ab" in the middle of
    /// the name does not count.
    /// </summary>
    [Theory]
    [InlineData("/a/b/ui_main.ab", "ui_main")]
    [InlineData("/a/b/tab.abc.ab", "tab.abc")]
    [InlineData("/a/b/rehab.ab.bin", "rehab.ab.bin")]
    [InlineData("plain", "plain")]
    public void The_bundle_name_is_the_file_name_without_a_trailing_extension(string path, string name) =>
        Assert.Equal(name, CAssetPartController.BundleName(path));

    [Fact]
    public void A_path_whose_file_does_not_exist_records_nothing()
    {
        census.AddLoadAsset(GlobalPath.PATH_ASSETBUNDLE + "/ui/ui_none.ab");
        Assert.Equal(0, census.Count);
    }

    /// <summary>
    /// efx_fire and efx_smoke resolve to the same bundle, efx.ab, so two reports leave one record.
    /// The size is the unpacked 777 bytes, not the smaller size that the zeros take up in the
    /// archive.
    /// </summary>
    [Fact]
    public void A_bundle_inside_the_package_is_sized_by_its_entry()
    {
        File.Delete(f.Core.PackageFile);
        // The block closes the archive before the census reads it; the entry list of a zip is
        // written on closing.
        using (var zip = ZipFile.Open(f.Core.PackageFile, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/AssetBundles/efx/efx.ab").Open();
            entry.Write(new byte[777]);
        }
        census.AddLoadAsset(GlobalPath.GetAssetPath("efx_fire", "efx"));
        census.AddLoadAsset(GlobalPath.GetAssetPath("efx_smoke", "efx"));
        var record = Assert.Single(census.Records);
        Assert.Equal(("efx", 777L), (record.StrAssetName, record.Size));
    }

    /// <summary>
    /// Levels are sorted, but within level 1 ui_b stays ahead of ui_a because it was reported
    /// first. The record made at level -1 is left out of the file.
    /// </summary>
    [Fact]
    public void The_file_lists_levels_from_low_to_high_in_report_order_and_is_replaced_each_time()
    {
        GlobalConfigure.PlayerLevel = 3;
        census.AddLoadAsset(DataBundle("ui/ui_c.ab", 3));
        GlobalConfigure.PlayerLevel = 1;
        census.AddLoadAsset(DataBundle("ui/ui_b.ab", 2));
        census.AddLoadAsset(DataBundle("ui/ui_a.ab", 1));
        GlobalConfigure.PlayerLevel = -1;
        census.AddLoadAsset(DataBundle("ui/ui_d.ab", 4));
        var nl = Environment.NewLine;
        census.SaveFile("");
        Assert.Equal(GlobalPath.FILE_PATH + "/AssetPart.log", CAssetPartController.DefaultPath);
        var bytes = File.ReadAllBytes(CAssetPartController.DefaultPath);
        Assert.Equal("1 ui_b 2" + nl + "1 ui_a 1" + nl + "3 ui_c 3" + nl, System.Text.Encoding.UTF8.GetString(bytes));
        // The file must start with text and not with a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        // Release drops the records, so the next save leaves an empty file, which also shows that
        // saving overwrites and does not append.
        census.Release();
        census.SaveFile("");
        Assert.Equal("", File.ReadAllText(CAssetPartController.DefaultPath));
    }

    [Fact]
    public void The_default_path_replaces_msg_only_in_the_file_name()
    {
        GlobalPath.PATH_LOG_FILE = GlobalPath.FILE_PATH + "/msgs/msg.log";
        Assert.Equal(GlobalPath.FILE_PATH + "/msgs/AssetPart.log", CAssetPartController.DefaultPath);
    }

    [Theory]
    [InlineData("/tmp/elsewhere.txt")]
    [InlineData("../outside.txt")]
    public void The_file_is_written_only_inside_the_data_folder(string path)
    {
        var full = path.StartsWith('/') ? path : GlobalPath.FILE_PATH + "/" + path;
        Assert.Throws<ArgumentException>(() => census.SaveFile(full));
        // The existence check counts for the relative case alone; for the absolute path the test
        // rests on the exception.
        Assert.False(File.Exists(Path.GetFullPath(full)) && path.StartsWith('.'));
    }

    [Fact]
    public void Loads_report_to_the_census_only_while_it_is_on()
    {
        var path = DataBundle("ui/ui_main.ab", 9);
        f.Stub.Add(path, new StubTemplate("ui_main"));
        f.Cache.LoadSync("ui_main", "ui");
        Assert.Equal(0, f.Modules.CAssetPartController!.Count);
        // Without this release the second load would be served from the cache and would not show a
        // fresh load being reported.
        f.Cache.ReleaseOneBundle("ui_main");
        GlobalConfigure.CensusAsset = true;
        f.Cache.LoadSync("ui_main", "ui");
        Assert.Equal("ui_main", Assert.Single(f.Modules.CAssetPartController.Records).StrAssetName);
    }
}
