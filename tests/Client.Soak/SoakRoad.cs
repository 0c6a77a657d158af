using System.Globalization;
using Packer;
using Servers;
using Tests.Shared;

namespace Client.Soak;

/// <summary>
/// What the soak's client runs against: the local servers on loopback ports of their own, the sample
/// content packed for those ports, the asset server's folder, and one data folder kept across cycles,
/// as a player's is across restarts. <see cref="PublishStartRevision"/> offers the next start package.
/// </summary>
public sealed class SoakRoad : IAsyncDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tavra-soak-").FullName;
    public string Package => Path.Combine(Folder, "package.zip");
    public string Www => Path.Combine(Folder, "www");
    public string Data => Path.Combine(Folder, "data");
    public HttpServer Http { get; private set; } = null!;
    public GameServer Game { get; private set; } = null!;

    /// <summary>The newest start revision the server lists.</summary>
    public int StartRevision { get; private set; }
    private string startTree = "";

    public static async Task<SoakRoad> StartAsync(string content)
    {
        var road = new SoakRoad();
        Directory.CreateDirectory(road.Data);
        (road.Game, road.Http) = await SampleRoad.StartServersAsync(road.Www);
        SampleRoad.BuildContent(road.Folder, road.Package, road.Www, road.Game, road.Http);
        var revisions = Directory.GetDirectories(Path.Combine(content, GameContent.StartFolder))
            .Select(d => (Dir: d, Number: int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1))
            .Where(r => r.Number > 0).MaxBy(r => r.Number);
        road.StartRevision = revisions.Number;
        road.startTree = Path.Combine(road.Folder, "start-tree");
        CopyTree(revisions.Dir, road.startTree);
        return road;
    }

    /// <summary>Lists one more start revision on the server: the newest tree with one file changed.
    /// The client installs it at its next start.</summary>
    public int PublishStartRevision()
    {
        int next = StartRevision + 1;
        var tree = Path.Combine(Folder, "start-tree-" + next.ToString(CultureInfo.InvariantCulture));
        CopyTree(startTree, tree);
        var marker = Path.Combine(tree, "StartScript", "soak_revision.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
        File.WriteAllText(marker, next.ToString(CultureInfo.InvariantCulture) + "\n");
        var built = UpdateBuilder.Build(startTree, tree, GameContent.StartPrefix, next.ToString(CultureInfo.InvariantCulture), Www);
        // The new line goes last in the "start" section, where the client reads the newest revision.
        var list = File.ReadAllLines(Path.Combine(Www, "version.txt")).ToList();
        int section = list.IndexOf("start=");
        int end = list.FindIndex(section + 1, l => l.EndsWith('=') && !l.Contains(':'));
        list.Insert(end < 0 ? list.Count : end, built.VersionLine);
        File.WriteAllText(Path.Combine(Www, "version.txt"), string.Join("\n", list) + "\n");
        Directory.Delete(startTree, recursive: true);
        startTree = tree;
        StartRevision = next;
        return next;
    }

    /// <summary>The revision the client installed last ("start_version" of the data folder).</summary>
    public int InstalledStartRevision()
    {
        var file = Path.Combine(Data, "start_version");
        return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The user setting read at each start: the network in the main state or on its own thread.</summary>
    public void SetMergeThread(bool merged) =>
        File.WriteAllText(Path.Combine(Data, "user_setting"), "MERGE_THREAD = " + (merged ? "1" : "0") + "\n");

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        Directory.CreateDirectory(to);
    }

    public async ValueTask DisposeAsync()
    {
        await Http.DisposeAsync();
        await Game.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
