using Packer;

namespace Tests.Shared;

/// <summary>
/// Three revisions (10, 11, 12) of a start package built with the packer: the trees of each, the
/// update zips 11 and 12 with their version.txt lines, and the installed package holding
/// "start.rev" = 10. Revision 11 changes one set of files and revision 12 another, so every file of a
/// data folder between the two is either as in 10 or as in 12 when the install is whole.
/// </summary>
public sealed class StartRevisions
{
    public string Root { get; }
    public string AssetsFolder => Path.Combine(Root, "assets");
    public string PackageFile => Path.Combine(Root, "game.apk");
    public IReadOnlyDictionary<int, Dictionary<string, byte[]>> Trees { get; }
    public string VersionList { get; }

    /// <summary>An update from nothing to revision 10: installing it (and deleting its "start_version") gives the old data folder.</summary>
    public string InitialZip { get; }

    /// <param name="filler">Bytes of filler data in each changed bundle, to give the downloads some length.</param>
    public StartRevisions(string root, int filler = 2000)
    {
        Root = root;
        var random = new Random(10);
        byte[] Blob(int size) { var b = new byte[size]; random.NextBytes(b); return b; }
        byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

        var r10 = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < 8; i++) r10[$"StartScript/s{i}.lua"] = Text($"-- start script {i}\nreturn {{ id = {i}, rev = 10 }}\n");
        for (var i = 0; i < 6; i++) r10[$"AssetBundles/ui/b{i}.ab"] = Blob(filler);
        r10["StartScript/old/gone.lua"] = Text("return 'gone'");
        r10["data/removed.txt"] = Text("removed in 11");

        var r11 = Copy(r10);
        for (var i = 0; i < 4; i++) r11[$"StartScript/s{i}.lua"] = Text($"-- start script {i}\nreturn {{ id = {i}, rev = 11, more = true }}\n");
        for (var i = 0; i < 3; i++) r11[$"AssetBundles/ui/b{i}.ab"] = Blob(filler);
        r11.Remove("data/removed.txt");
        r11["data/new11.txt"] = Text("added in 11");
        for (var i = 0; i < 4; i++) r11[$"AssetBundles/ui/n11_{i}.ab"] = Blob(filler);

        var r12 = Copy(r11);
        for (var i = 4; i < 8; i++) r12[$"StartScript/s{i}.lua"] = Text($"-- start script {i}\nreturn {{ id = {i}, rev = 12 }}\n");
        for (var i = 3; i < 6; i++) r12[$"AssetBundles/ui/b{i}.ab"] = Blob(filler);
        r12.Remove("StartScript/old/gone.lua");
        r12["StartScript/fresh/new12.lua"] = Text("return 'new in 12'");
        for (var i = 0; i < 4; i++) r12[$"AssetBundles/ui/n12_{i}.ab"] = Blob(filler);

        Trees = new Dictionary<int, Dictionary<string, byte[]>> { [10] = r10, [11] = r11, [12] = r12 };
        Directory.CreateDirectory(AssetsFolder);
        foreach (var (rev, tree) in Trees) Write(Path.Combine(Root, "tree" + rev), tree);
        Directory.CreateDirectory(Path.Combine(Root, "empty"));
        InitialZip = UpdateBuilder.Build(Path.Combine(Root, "empty"), Path.Combine(Root, "tree10"), "start", "10", Path.Combine(Root, "initial")).ZipPath;
        var lines = new List<string> { "start=", "start-10:start_10.zip,0,00000000000000000000000000000000" };
        lines.Add(UpdateBuilder.Build(Path.Combine(Root, "tree10"), Path.Combine(Root, "tree11"), "start", "11", AssetsFolder).VersionLine);
        lines.Add(UpdateBuilder.Build(Path.Combine(Root, "tree11"), Path.Combine(Root, "tree12"), "start", "12", AssetsFolder).VersionLine);
        VersionList = string.Join("\n", lines) + "\n";
        File.WriteAllText(Path.Combine(AssetsFolder, "version.txt"), VersionList);

        using var package = System.IO.Compression.ZipFile.Open(PackageFile, System.IO.Compression.ZipArchiveMode.Create);
        using (var writer = new StreamWriter(package.CreateEntry("assets/start.rev").Open())) writer.Write("10\n");
    }

    private static Dictionary<string, byte[]> Copy(Dictionary<string, byte[]> tree) => new(tree, StringComparer.Ordinal);

    public static void Write(string folder, Dictionary<string, byte[]> tree)
    {
        foreach (var (path, bytes) in tree)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        Directory.CreateDirectory(folder);
    }
}
