using Packer;

namespace Tests.Shared;

/// <summary>
/// Four revisions (100 to 103) of a base package and the update zips 101, 102 and 103 between them.
/// Zip 102 is much larger than the others (a cut after a few kilobytes only ever hits it); 102 adds a
/// script and 103 deletes a file and a folder with files in it.
/// </summary>
public sealed class BaseZips
{
    public IReadOnlyDictionary<int, Dictionary<string, byte[]>> Trees { get; }
    public Dictionary<string, string> ZipPaths { get; } = new(StringComparer.Ordinal);

    public BaseZips(string root)
    {
        var random = new Random(100);
        byte[] Blob(int size) { var b = new byte[size]; random.NextBytes(b); return b; }
        byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

        var r100 = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["a.txt"] = Text("a in 100"),
            ["ui/b.ab"] = Blob(300),
            ["ui/c.ab"] = Blob(300),
            ["old/gone.txt"] = Text("gone in 103"),
            ["old/deep/gone.ab"] = Blob(200),
        };
        var r101 = new Dictionary<string, byte[]>(r100, StringComparer.Ordinal) { ["a.txt"] = Text("a in 101") };
        var r102 = new Dictionary<string, byte[]>(r101, StringComparer.Ordinal)
        {
            ["ui/b.ab"] = Blob(40000),
            ["script/x.lua"] = Text("return 'x of 102'"),
        };
        var r103 = new Dictionary<string, byte[]>(r102, StringComparer.Ordinal) { ["d/new.txt"] = Text("new in 103") };
        r103.Remove("ui/c.ab");
        r103.Remove("old/gone.txt");
        r103.Remove("old/deep/gone.ab");
        Trees = new Dictionary<int, Dictionary<string, byte[]>> { [100] = r100, [101] = r101, [102] = r102, [103] = r103 };
        foreach (var (rev, tree) in Trees) StartRevisions.Write(Path.Combine(root, "tree" + rev), tree);
        for (var rev = 101; rev <= 103; rev++)
        {
            var result = UpdateBuilder.Build(Path.Combine(root, "tree" + (rev - 1)), Path.Combine(root, "tree" + rev), "", rev.ToString(), Path.Combine(root, "zips"));
            ZipPaths[rev.ToString()] = result.ZipPath;
        }
    }

    public string Md5(string name) => Client.Core.Helper.GetMD5HashFromFile(ZipPaths[name]);

    /// <summary>Revision 100 installed in the data folder (its files and its "version"), and the update zips
    /// put in each server folder as "NAME.zip".</summary>
    public void InstallBase(string dataFolder, params string[] serverRoots)
    {
        StartRevisions.Write(dataFolder, Trees[100]);
        File.WriteAllText(Path.Combine(dataFolder, "version"), "100");
        foreach (var (name, path) in ZipPaths)
            foreach (var serverRoot in serverRoots) File.Copy(path, Path.Combine(serverRoot, name + ".zip"));
    }
}
