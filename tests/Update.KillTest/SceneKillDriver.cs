using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Client.Core;
using Client.Update;
using Revurar;
using Servers;
using Tests.Shared;

namespace Update.KillTest;

/// <summary>
/// The update scene's download loop killed at seeded moments: the base package installed at 101 is
/// taken to 103 by <c>start_update_file</c> over the zips 102 and 103 from the throttled local
/// server, and the host is killed (SIGKILL) a seeded delay after the status text that opens a zip's
/// download or its <c>install_zip</c>. After each kill every
/// file must be wholly as in 101 or wholly as in 103, and "version" must not claim more than is
/// installed; then the host runs again until it ends 0, and the folder must be 103.
/// </summary>
internal static class SceneKillDriver
{
    private const int Throttle = 24_000;
    private const int Parallel = 6;
    private const int Old = 101, New = 103;

    private sealed record Outcome(int Old, int New, int Mixed, List<string> Problems, bool Killed, bool Staged);

    public static async Task<int> RunAsync(int runs)
    {
        var root = Directory.CreateTempSubdirectory("kill-test-scene-").FullName;
        try
        {
            var zips = new BaseZips(Path.Combine(root, "zips"));
            var assets = Path.Combine(root, "assets");
            Directory.CreateDirectory(assets);
            var lines = new List<string> { "base=", "base-" + Old + ":" + Old + ".zip,0," + zips.Md5(Old.ToString(CultureInfo.InvariantCulture)) };
            foreach (var version in new[] { "102", "103" })
            {
                File.Copy(zips.ZipPaths[version], Path.Combine(assets, version + ".zip"));
                lines.Add("base-" + version + ":" + version + ".zip," + new FileInfo(zips.ZipPaths[version]).Length + "," + zips.Md5(version));
            }
            File.WriteAllText(Path.Combine(assets, "version.txt"), string.Join("\n", lines) + "\n");
            var package = Path.Combine(root, "game.apk");
            System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create).Dispose();
            var template = Path.Combine(root, "template");
            StartRevisions.Write(template, zips.Trees[Old]);
            File.WriteAllText(Path.Combine(template, VersionFiles.InstalledVersionFileName(VersionFiles.BasePackage)), Old.ToString(CultureInfo.InvariantCulture));

            var log = new ConcurrentQueue<string>();
            await using var server = new HttpServer(0, assets) { Log = log.Enqueue };
            server.Faults.ThrottleBytesPerSecond = Throttle;
            await server.StartAsync();
            await using var fast = new HttpServer(0, assets) { Log = log.Enqueue };
            await fast.StartAsync();

            var random = new Random(2111);
            var moments = Enumerable.Range(0, runs).Select(i => (Install: i % 2 == 1, Zip: i / 2 % 2, Delay: random.NextDouble())).ToList();
            var outcomes = new Outcome[runs];
            var clock = Stopwatch.StartNew();
            await System.Threading.Tasks.Parallel.ForEachAsync(Enumerable.Range(0, runs), new ParallelOptions { MaxDegreeOfParallelism = Parallel },
                async (i, _) => outcomes[i] = await OneRunAsync(zips, template, package, Path.Combine(root, "run" + i),
                    server.Address + "assets/", fast.Address + "assets/", moments[i]));

            var problems = outcomes.SelectMany((o, i) => o.Problems.Select(p => $"run {i}: {p}")).ToList();
            if (!log.Any(line => line.Contains("Range: bytes=", StringComparison.Ordinal)))
                problems.Add("no restart continued a partial download (no Range in the server log)");
            foreach (var problem in problems) Console.Error.WriteLine("update scene " + problem);
            Console.Error.WriteLine($"kill test (update scene): {outcomes.Count(o => o.Killed)} of {runs} runs killed before their end ({outcomes.Count(o => o.Staged)} inside an install), {clock.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine($"kill test (update scene): runs={runs} old={outcomes.Sum(o => o.Old)} new={outcomes.Sum(o => o.New)} mixed={outcomes.Sum(o => o.Mixed)}");
            return problems.Count == 0 && outcomes.All(o => o.Mixed == 0) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static async Task<Outcome> OneRunAsync(BaseZips zips, string template, string package, string data, string assetUrl,
        string restartUrl, (bool Install, int Zip, double Delay) moment)
    {
        KillDriver.CopyTree(template, data);
        // The host prints the installer's status the moment it is set: a zip's download opens with
        // "downloading  [k/2]  ", its install_zip with "installing". The throttled download of zip
        // 102 lasts about two seconds, that of zip 103 and the installs (unzip, patches, renames) 20 to 100 ms.
        var (marker, occurrence, span) = moment.Install ? ("status " + SceneUpdateHost.Installing, moment.Zip + 1, moment.Zip == 0 ? 100 : 30)
            : ("status " + SceneUpdateHost.Downloading + "  [" + (moment.Zip + 1) + "/2]  ", 1, moment.Zip == 0 ? 1500 : 100);
        var killed = await KillDriver.RunHostAsync("scene-host", data, package, assetUrl, marker, occurrence, TimeSpan.FromMilliseconds(moment.Delay * span));
        var (old, @new, mixed, problems) = Compare(zips, data);
        // The zip's content unzipped in the cache, or prepared files beside their targets: the kill came inside install_zip.
        var staged = File.Exists(Path.Combine(data, "cache", "checksums")) ||
            Directory.EnumerateFiles(data, "*" + CGameFile.StagingSuffix, SearchOption.AllDirectories).Any();

        var finished = false;
        for (var attempt = 0; attempt < 4 && !finished; attempt++)
            finished = !await KillDriver.RunHostAsync("scene-host", data, package, restartUrl, null, 0, TimeSpan.Zero);
        if (!finished) problems.Add("the update did not complete after the kill");
        var (_, _, after, afterProblems) = Compare(zips, data);
        if (after > 0 || afterProblems.Count > 0 || ReadVersion(data) != New || Changed(zips, Old, New).Any(p => Classify(zips, data, p) != "new"))
            problems.Add("after the restarts the folder is not revision " + New + ": " + string.Join("; ", afterProblems));
        return new Outcome(old, @new, mixed, problems, killed, staged);
    }

    private static IEnumerable<string> Changed(BaseZips zips, int from, int to)
    {
        var before = zips.Trees[from];
        var after = zips.Trees[to];
        return before.Keys.Union(after.Keys).Where(p => !(before.TryGetValue(p, out var a) && after.TryGetValue(p, out var b) && a.AsSpan().SequenceEqual(b)));
    }

    /// <summary>"old", "new" or "mixed" for one path of the data folder.</summary>
    private static string Classify(BaseZips zips, string data, string path) => TreeStates.Classify(data, path, zips.Trees[Old], zips.Trees[New]);

    private static (int Old, int New, int Mixed, List<string> Problems) Compare(BaseZips zips, string data)
    {
        var problems = new List<string>();
        var changed = Changed(zips, Old, New).ToHashSet(StringComparer.Ordinal);
        var (old, @new, mixed) = TreeStates.Tally(data, zips.Trees[Old], zips.Trees[New], changed, problems);

        // The version file may name a revision only once all of that revision's files are in.
        var version = ReadVersion(data);
        if (version is not (101 or 102 or 103)) problems.Add("version holds " + version);
        for (var rev = Old + 1; rev <= version; rev++)
            foreach (var path in Changed(zips, rev - 1, rev))
                if (!zips.Trees[version.Value].TryGetValue(path, out var bytes)
                        ? File.Exists(Path.Combine(data, path))
                        : UpdateContent.ReadPlain(Path.Combine(data, path), UpdateContent.IsLuaFile(path), KillDriver.UserKey) is not { } actual || !actual.AsSpan().SequenceEqual(bytes))
                    problems.Add($"version says {version} but {path} is not as in {version}");

        var versionFile = VersionFiles.InstalledVersionFileName(VersionFiles.BasePackage);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(data, file).Replace('\\', '/');
            if (KillDriver.IsAside(relative) || relative == versionFile) continue;
            if (!zips.Trees[Old].ContainsKey(relative) && !zips.Trees[New].ContainsKey(relative))
            {
                mixed++;
                problems.Add("unexpected file: " + relative);
            }
        }
        return (old, @new, mixed, problems);
    }

    private static int? ReadVersion(string data)
    {
        var path = Path.Combine(data, VersionFiles.InstalledVersionFileName(VersionFiles.BasePackage));
        return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
