using System.Globalization;
using System.Text;

namespace Packer;

/// <summary>
/// The installed package's files besides the bundles, and the asset server's folder. Into the stage go
/// the files of "package/" (the ports filled in where the text says ${HTTP_PORT} or ${GAME_PORT}), the
/// scripts of "scripts/" and the binding layer's base script, enciphered with the build settings' key
/// (the start script under "StartScript/", the rest under "script/"), "start.zip" (revision 10 of the
/// start package: from nothing to the empty folder "StartScript/") and "start.rev". Into the server's
/// folder go "version.txt" with the sections "start" (revisions 11 and 12, the trees of "start/") and
/// "base" (revision 1, carrying the font bundle of the package), the zips, and "local.apk.rev".
/// </summary>
public static class GameContent
{
    public const string PackageFolder = "package";
    public const string ScriptsFolder = "scripts";
    public const string StartFolder = "start";
    public const string BuildSettings = "build_settings.ini";
    public const string StartScript = "vesko_start.lua";
    public const string StartPrefix = "start";
    public const int StartRevision = 10;
    public const string BaseBundle = "AssetBundles/ui/ui_font.ab";
    public const string PartDemo = "part_demo";
    public const int PartDemoBytes = 2 * 1024 * 1024;

    public sealed record Ports(int Http, int Game)
    {
        public static readonly Ports Default = new(18080, 18081);
    }

    /// <summary>Whether the content folder has the package's files (a content folder of bundles only has not).</summary>
    public static bool IsPresent(string content) => Directory.Exists(Path.Combine(content, PackageFolder));

    /// <summary>Puts the files into the stage (bundles must be there already, for the base package) and,
    /// with <paramref name="www"/>, builds the server's folder.</summary>
    public static void Build(string content, string stage, string? www, Ports ports, TextWriter output)
    {
        var packageFiles = Path.Combine(content, PackageFolder);
        var keyFile = Path.Combine(packageFiles, BuildSettings);
        var key = UserKey.Read(File.Exists(keyFile) ? keyFile : null);
        foreach (var file in FileTree.Files(packageFiles))
        {
            var bytes = File.ReadAllBytes(Path.Combine(packageFiles, file));
            if (IsText(file)) bytes = Encoding.UTF8.GetBytes(FillPorts(Encoding.UTF8.GetString(bytes), ports));
            var target = Path.Combine(stage, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        output.WriteLine($"package files: {FileTree.Files(packageFiles).Count} (http port {ports.Http}, game port {ports.Game})");

        int scripts = EncipherScripts(Path.Combine(content, ScriptsFolder), stage, key);
        output.WriteLine($"scripts: {scripts} enciphered{(key.Length == 0 ? " (no key: plain)" : "")}");

        using var work = new TemporaryFolder(stage);
        var empty = Directory.CreateDirectory(Path.Combine(work.Path, "empty")).FullName;
        var tree10 = Path.Combine(work.Path, "tree10");
        Directory.CreateDirectory(Path.Combine(tree10, "StartScript"));
        var start = UpdateBuilder.Build(empty, tree10, StartPrefix, StartRevision.ToString(CultureInfo.InvariantCulture), Path.Combine(work.Path, "start"));
        File.Copy(start.ZipPath, Path.Combine(stage, "start.zip"), overwrite: true);
        File.WriteAllText(Path.Combine(stage, "start.rev"), StartRevision.ToString(CultureInfo.InvariantCulture) + "\n");
        output.WriteLine($"start.zip: revision {StartRevision}");

        if (www is null) return;
        BuildServerFolder(content, stage, www, tree10, work.Path, output);
    }

    private static void BuildServerFolder(string content, string stage, string www, string tree10, string work, TextWriter output)
    {
        Directory.CreateDirectory(www);
        foreach (var old in Directory.EnumerateFiles(www, "*.zip")) File.Delete(old);
        var list = new StringBuilder("start=\n");
        var previous = tree10;
        var revisions = Directory.GetDirectories(Path.Combine(content, StartFolder))
            .Select(d => (Folder: d, Number: int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1))
            .Where(r => r.Number > StartRevision)
            .OrderBy(r => r.Number);
        foreach (var (folder, number) in revisions)
        {
            var result = UpdateBuilder.Build(previous, folder, StartPrefix, number.ToString(CultureInfo.InvariantCulture), www);
            list.Append(result.VersionLine).Append('\n');
            output.WriteLine(result.VersionLine);
            previous = folder;
        }

        // The base package carries a bundle the package has too: real bytes, enough to see a download move.
        var bundle = Path.Combine(stage, BaseBundle);
        if (!File.Exists(bundle)) throw new PackerException($"the base package needs {BaseBundle}, which the bundles did not give");
        var baseTree = Path.Combine(work, "base1");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(baseTree, BaseBundle))!);
        File.Copy(bundle, Path.Combine(baseTree, BaseBundle));
        var empty = Path.Combine(work, "empty");
        var baseResult = UpdateBuilder.Build(empty, baseTree, "", "1", www);
        list.Append("base=\n").Append(baseResult.VersionLine).Append('\n');
        output.WriteLine(baseResult.VersionLine);

        // The part package the interaction demo fetches: 2 MB that do not compress, so a throttled server shows its download.
        var partTree = Path.Combine(work, "part1");
        Directory.CreateDirectory(Path.Combine(partTree, PartDemo));
        var noise = new byte[PartDemoBytes];
        new Random(31).NextBytes(noise);
        File.WriteAllBytes(Path.Combine(partTree, PartDemo, "demo.bin"), noise);
        var partResult = UpdateBuilder.Build(empty, partTree, PartDemo, "1", www);
        list.Append(PartDemo).Append("=\n").Append(partResult.VersionLine).Append('\n');
        output.WriteLine(partResult.VersionLine);

        File.WriteAllText(Path.Combine(www, "version.txt"), list.ToString());
        File.Copy(Path.Combine(stage, "local.apk.rev"), Path.Combine(www, "local.apk.rev"), overwrite: true);
        output.WriteLine($"server folder {www}: version.txt, {Directory.GetFiles(www, "*.zip").Length} zips");
    }

    // Every script of the content and the binding layer's base script; the start script goes where the
    // start-up looks first, the rest where the main and network states find them.
    private static int EncipherScripts(string scripts, string stage, string key)
    {
        foreach (var folder in new[] { "script", "StartScript" })
            if (Directory.Exists(Path.Combine(stage, folder))) Directory.Delete(Path.Combine(stage, folder), recursive: true);
        int count = 0;
        foreach (var file in FileTree.Files(scripts).Where(f => f.EndsWith(".lua", StringComparison.Ordinal)))
        {
            var folder = file == StartScript ? "StartScript" : "script";
            Encipherer.Encipher(Path.Combine(scripts, file), Path.Combine(stage, folder, file), key);
            count++;
        }
        var baseScript = Vesko.BaseScript.ReadEmbedded(Vesko.LuaState.BaseScriptName)
            ?? throw new PackerException("the binding layer's base script is missing");
        Revurar.PatchFiles.WriteReplacing(Path.Combine(stage, "script", Vesko.LuaState.BaseScriptName),
            Revurar.FileCipher.Encipher(Encoding.UTF8.GetBytes(baseScript), key));
        return count + 1;
    }

    private static bool IsText(string file) =>
        file.EndsWith(".ini", StringComparison.Ordinal) || file.EndsWith(".txt", StringComparison.Ordinal);

    public static string FillPorts(string text, Ports ports) => text
        .Replace("${HTTP_PORT}", ports.Http.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("${GAME_PORT}", ports.Game.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // A scratch folder beside the stage, removed afterwards.
    private sealed class TemporaryFolder : IDisposable
    {
        public string Path { get; }

        public TemporaryFolder(string stage)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(stage) + ".work");
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
            Directory.CreateDirectory(Path);
        }

        public void Dispose()
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
    }
}
